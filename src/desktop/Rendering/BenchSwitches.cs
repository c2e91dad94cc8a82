namespace HarbourFerry.Desktop.Rendering;

/// <summary>
/// Parts of the frame a bench run can leave out (HARBOUR_FERRY_BENCH_OFF=sea,static,movers,hud,particles,wakes)
/// to find what each costs on the rasteriser. Read once; a normal run draws everything.
/// </summary>
static class BenchSwitches
{
    public static readonly bool Sea, Static, Movers, Hud, Particles, Wakes;

    static BenchSwitches()
    {
        var off = Parse(Environment.GetEnvironmentVariable("HARBOUR_FERRY_BENCH_OFF"));
        Sea = !off.Contains("sea");
        Static = !off.Contains("static");
        Movers = !off.Contains("movers");
        Hud = !off.Contains("hud");
        Particles = !off.Contains("particles");
        Wakes = !off.Contains("wakes");
    }

    internal static HashSet<string> Parse(string? list)
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrWhiteSpace(list)) return set;
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(part);
        return set;
    }
}

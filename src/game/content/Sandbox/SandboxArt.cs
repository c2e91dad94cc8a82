/*
 * Makes the sandbox's assets from numbers alone: meshes from boxes, cylinders and a sphere, the
 * wheel picture from a function of each pixel, and two sounds from summed sine waves. The methods
 * share no state, and each call builds a new asset. SandboxScene calls them while it assembles the
 * scene. Mesh sizes matter outside this class, since colliders and positions there repeat them.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The sandbox's meshes, picture and sound, made in code.</summary>
public static class SandboxArt
{
    public static Mesh Hull()
    {
        var b = new MeshBuilder();
        var white = new Color(236, 238, 240);
        var red = new Color(178, 40, 36);
        var blue = new Color(34, 70, 120);
        // Boxes take a centre and a full size, so this one spans y from -0.5 to 0.8, and the deck
        // edge starts at 0.8. The bow points along +Z, the forward direction SandboxBoat pushes
        // in.
        b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(3.2f, 1.3f, 8f), red);          // hull below the rail
        b.AddBox(new Vector3(0, 0.95f, -0.2f), new Vector3(3.3f, 0.3f, 8.2f), white);  // deck edge
        // Turned 45 degrees about Y, the box puts a corner forward and makes a pointed bow.
        b.AddBox(new Vector3(0, 0.6f, 4.6f), new Vector3(1.6f, 0.9f, 1.4f), red, MathX.Euler(0, 45, 0)); // bow
        b.AddBox(new Vector3(0, 1.9f, -0.8f), new Vector3(2.4f, 1.7f, 3.4f), white);   // cabin
        b.AddBox(new Vector3(0, 2.1f, 0.95f), new Vector3(2.2f, 0.6f, 0.08f), blue);   // windscreen
        b.AddBox(new Vector3(0, 2.9f, -0.8f), new Vector3(2.7f, 0.2f, 3.8f), blue);    // roof
        // Cylinders are placed by their base, not their centre: y = 3 is the top of the roof.
        b.AddCylinder(new Vector3(0, 3f, -1.8f), 0.25f, 0.25f, 1.2f, 10, new Color(240, 200, 40)); // funnel
        return b.Build("sandbox hull");
    }

    public static Mesh QuayWall()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(60f, 3f, 6f), new Color(150, 146, 138));
        // The wall's top is at y = 2 and its near face at z = -3. This yellow strip lies on that
        // top, flush with the near edge.
        b.AddBox(new Vector3(0, 2.05f, -2.7f), new Vector3(60f, 0.1f, 0.6f), new Color(210, 190, 60));
        for (int i = -5; i <= 5; i++)
            b.AddCylinder(new Vector3(i * 5.5f, 2f, -2.2f), 0.25f, 0.2f, 0.6f, 8, new Color(40, 40, 44));
        return b.Build("sandbox quay");
    }

    public static Mesh Shed(Color wall, Color roof)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 3f, 0), new Vector3(10f, 6f, 7f), wall);
        b.AddBox(new Vector3(0, 6.3f, 0), new Vector3(10.6f, 0.6f, 7.6f), roof);
        // The door's face is 0.045 in front of the wall at z = -3.5, so the two surfaces do not
        // flicker against each other.
        b.AddBox(new Vector3(0, 1.6f, -3.52f), new Vector3(4f, 3.2f, 0.05f), wall.Scale(0.6f));
        return b.Build("sandbox shed");
    }

    public static Mesh Buoy()
    {
        var b = new MeshBuilder();
        // The float runs from -0.4 to 0.8, so with the buoy placed at y = 0 its foot is under
        // water. The mast goes on from 0.8 to 2, where the lamp sits.
        b.AddCylinder(new Vector3(0, -0.4f, 0), 0.6f, 0.45f, 1.2f, 10, new Color(220, 60, 30));
        b.AddCylinder(new Vector3(0, 0.8f, 0), 0.08f, 0.08f, 1.2f, 6, new Color(60, 60, 60));
        b.AddSphere(new Vector3(0, 2.1f, 0), 0.2f, 4, 8, new Color(255, 230, 120));
        return b.Build("sandbox buoy");
    }

    /// <summary>A flat square frame that lies on the water to mark the zone.</summary>
    public static Mesh ZoneMarker(float size)
    {
        var b = new MeshBuilder();
        float h = size / 2f, t = 0.6f;
        // White leaves the colour to the renderer's tint, which SandboxZone changes.
        var c = Color.White;
        b.AddBox(new Vector3(0, 0.2f, h), new Vector3(size, 0.3f, t), c);
        b.AddBox(new Vector3(0, 0.2f, -h), new Vector3(size, 0.3f, t), c);
        b.AddBox(new Vector3(h, 0.2f, 0), new Vector3(t, 0.3f, size), c);
        b.AddBox(new Vector3(-h, 0.2f, 0), new Vector3(t, 0.3f, size), c);
        return b.Build("sandbox zone");
    }

    /// <summary>A ship's wheel: rim, hub and eight spokes with handles, on a transparent ground.</summary>
    public static Texture Wheel(int size = 128) => Texture.Paint("sandbox wheel", size, size, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        // The picture's v grows downwards, so -π/2 is the top of the wheel.
        float a = MathF.Atan2(y, x);
        var wood = new Color(150, 92, 40);
        var dark = new Color(96, 56, 24);
        // Tests run from rim to hub to spokes, and the first match wins, so spokes do not show
        // through the rim or the hub.
        if (r > 0.33f && r < 0.40f) return r > 0.385f || r < 0.345f ? dark : wood;
        if (r < 0.09f) return r > 0.075f ? dark : new Color(200, 170, 60);
        // The remainder is the signed angle to the nearest multiple of 45 degrees, which gives
        // eight spokes. Multiplying by r turns it into a distance along the arc, so a spoke keeps
        // the same width from hub to handle.
        float spoke = MathF.Abs(MathF.IEEERemainder(a, MathF.PI / 4f)) * r;
        if (spoke < 0.022f && r < 0.48f)
        {
            // The top handle is red so a turn of the wheel shows.
            if (r > 0.40f) return MathF.Abs(a + MathF.PI / 2f) < 0.2f ? new Color(200, 40, 30) : new Color(120, 70, 30);
            return wood;
        }
        return Color.Clear;
    });

    /// <summary>A diesel-like drone that loops without a click: a whole number of periods of every partial.</summary>
    public static AudioClip EngineTone(int sampleRate = 44100)
    {
        const float baseHz = 55f;
        int periods = 55;                       // one second of the fundamental
        // At 44100 Hz this is 44100 samples, one second.
        int n = (int)(sampleRate * periods / baseHz);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The phase comes from i / n rather than the sample rate, so the clip holds exactly 55
            // periods even when n was rounded down. Partials must stay whole multiples of t, or
            // the loop point will click.
            double t = i / (double)n * periods * 2 * Math.PI;
            double v = 0.50 * Math.Sin(t) + 0.28 * Math.Sin(2 * t + 0.4) + 0.16 * Math.Sin(3 * t + 1.1)
                     + 0.09 * Math.Sin(5 * t + 0.2) + 0.05 * Math.Sin(8 * t);
            // A slow throb at the fifth partial's beat keeps it from sounding like a test tone.
            v *= 0.8 + 0.2 * Math.Sin(t / 11.0);
            s[i] = (float)(v * 0.35);
        }
        return new AudioClip("sandbox engine", s, sampleRate);
    }

    public static AudioClip Horn(int sampleRate = 44100)
    {
        int n = (int)(sampleRate * 0.9f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            // The sound rises over the first 0.05 s and falls over the last 0.125 s, so it begins
            // and ends near silence without a click.
            float env = MathF.Min(1f, t * 20f) * MathF.Min(1f, (0.9f - t) * 8f);
            float v = MathF.Sin(t * 2 * MathF.PI * 196f) * 0.5f + MathF.Sin(t * 2 * MathF.PI * 247f) * 0.35f + MathF.Sin(t * 2 * MathF.PI * 392f) * 0.15f;
            // The three weights add up to 1, so the peak stays within 0.5.
            s[i] = v * env * 0.5f;
        }
        return new AudioClip("sandbox horn", s, sampleRate);
    }
}

using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop;

/// <summary>
/// Copies every drifting prop of a loaded scene so a bench can see how the frame cost grows with
/// content (HARBOUR_FERRY_BENCH_PROPS=4 in the window). Copies ride loops shifted sideways so they
/// do not sit inside one another.
/// </summary>
static class BenchProps
{
    public static int Multiply(Scene scene, int factor)
    {
        if (factor <= 1) return 0;
        var originals = new List<floatingProps>();
        foreach (var c in scene.AllComponents) if (c is floatingProps f) originals.Add(f);
        int added = 0;
        foreach (var f in originals)
        {
            var src = f.SceneObject;
            var mesh = src.GetComponent<MeshRenderer>();
            var box = src.GetComponent<BoxCollider>();
            for (int k = 1; k < factor; k++)
            {
                var shift = new Vector3(5f * (k % 4), 0f, 5f * (k / 4));
                var points = new List<SceneObject?>();
                foreach (var wp in f.wayPoints)
                {
                    if (wp == null) continue;
                    var p = scene.CreateObject(wp.Name, src.Transform.Parent?.SceneObject);
                    p.Transform.Position = wp.Transform.Position + shift;
                    points.Add(p);
                }
                var copy = scene.CreateObject(src.Name, src.Transform.Parent?.SceneObject);
                copy.Transform.Position = src.Transform.Position + shift;
                if (mesh != null) copy.AddComponent<MeshRenderer>().Mesh = mesh.Mesh;
                if (box != null)
                {
                    var b = copy.AddComponent<BoxCollider>();
                    b.IsTrigger = box.IsTrigger;
                    b.Size = box.Size;
                    b.Center = box.Center;
                }
                var nf = copy.AddComponent<floatingProps>();
                nf.wayPoints = points;
                nf.Stop = f.Stop;
                added++;
            }
        }
        return added;
    }
}

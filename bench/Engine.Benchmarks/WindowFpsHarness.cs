/*
 * Opens a window once per scene and prints the frame rate reached in it. Run passes a scene
 * builder to Measure, which loads that scene, adds a FrameTimer to the same world and lets the
 * host run for a set number of frames. The timer appends to a list that Measure owns, and only
 * after the run returns are the first entries dropped and the rest summarised.
 */
using System.Diagnostics;
using System.Numerics;

namespace MiniGolf.Engine.Benchmarks;

/// <summary>
/// Frames per second of the real window at 960 x 640 without vsync: the window test's scene (a lit
/// box, a see-through box, a text) and a scene of 300 objects. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet run -c Release --project bench/Engine.Benchmarks -- harness window-fps`
/// (-noreset keeps the X server up between the two windows).
/// </summary>
public sealed class WindowFpsHarness : IHarness
{
    public string Name => "window-fps";

    public void Run()
    {
        Measure("small scene (opaque box, glass box, text)", w => BuildScene(w, 0));
        Measure("300 objects (boxes, spheres, cylinders, 30 see-through)", w => BuildScene(w, 300));
    }

    private static void Measure(string label, Action<World> build)
    {
        const int warmup = 30, frames = 300;
        // Asks for 30 + 300 = 330 frames, so that 300 are left once the warm-up is skipped.
        var options = CommandLine.Parse(["--window", "960x640", "--frames", (warmup + frames).ToString()]);
        using var host = new WindowHost(options, new SceneList().Add("bench", build), new MemoryLog(), new WindowOptions { VSync = false });
        host.World.Clock.TargetFrameRate = 0;
        host.LoadStartScene();
        var times = new List<double>();
        host.Build(w => w.CreateObject("timer").AddComponent(new FrameTimer(times)));
        host.Run();
        // Skip must come before the sort, while the list is still in frame order; after it, the 30
        // fastest frames would be dropped instead.
        var measured = times.Skip(warmup).OrderBy(t => t).ToArray();
        double mean = measured.Average();
        // The rate comes from the mean, so 4 ms gives 250 fps. With 300 samples the median is
        // index 150 and p99 index 297, the third slowest.
        Console.WriteLine($"{label}: {1000 / mean:F0} fps (mean frame {mean:F2} ms, median {measured[measured.Length / 2]:F2} ms, " +
            $"p99 {measured[(int)(measured.Length * 0.99)]:F2} ms, {host.Backend.ObjectsDrawn} objects drawn, {frames} frames)");
    }

    private sealed class FrameTimer(List<double> times) : Component
    {
        /// <summary>
        /// Set at construction, so the first interval is not frame to frame; it falls within the
        /// skipped warm-up.
        /// </summary>
        private long _last = Stopwatch.GetTimestamp();

        protected override void OnFrame()
        {
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
        }
    }

    /// <summary>
    /// A count of 0 builds the small scene; otherwise count includes the floor, so 300 means the
    /// floor plus 299 scattered meshes.
    /// </summary>
    private static void BuildScene(World world, int count)
    {
        var cam = world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = count == 0 ? new Vector3(0, 0, -6) : new Vector3(0, 14, -22);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = EulerMath.LookRotation(new Vector3(0.3f, -1, 0.5f), Vector3.UnitY);

        var text = world.CreateObject("Title");
        text.Transform.Position = new Vector3(0.5f, 0.95f, 0);
        var t = text.AddComponent<GuiText>();
        t.Text = "MiniGolf";
        t.Anchor = TextAnchor.UpperCenter;

        if (count == 0)
        {
            Add(world, MeshBuilder.Box(new Vector3(2, 2, 2)), Vector3.Zero, new Material("red", Shader.Diffuse, new Color(0.8f, 0.1f, 0.1f)));
            Add(world, MeshBuilder.Box(new Vector3(1.2f, 1.2f, 0.2f)), new Vector3(-0.9f, 0, -2), new Material("glass", Shader.TransparentDiffuse, new Color(0.1f, 0.2f, 0.9f, 0.5f)));
            return;
        }
        var floor = Add(world, MeshBuilder.Plane(40, 40, 8), new Vector3(0, -0.5f, 0), new Material("grass", Shader.Diffuse, new Color(0.2f, 0.6f, 0.2f)));
        _ = floor;
        Mesh[] meshes = [MeshBuilder.Box(), MeshBuilder.Sphere(0.5f), MeshBuilder.Cylinder(0.4f, 1f), MeshBuilder.Ramp()];
        // The fixed seed repeats the layout on each run; an extra draw inside the loop would shift
        // all later positions and colours.
        var random = new GameRandom(7);
        for (int i = 0; i < count - 1; i++)
        {
            var pos = new Vector3(random.Range(-15f, 15f), random.Range(0f, 3f), random.Range(-15f, 15f));
            // For i from 0 to 298 this picks 0, 10, ... 290, which is 30 objects.
            bool glass = i % 10 == 0;
            var material = new Material("m", glass ? Shader.TransparentDiffuse : Shader.Diffuse,
                new Color(random.Value, random.Value, random.Value, glass ? 0.4f : 1f));
            var r = Add(world, meshes[i % meshes.Length], pos, material);
            r.CastsBlobShadow = i < 8;
        }
    }

    private static MeshRenderer Add(World world, Mesh mesh, Vector3 position, Material material)
    {
        var o = world.CreateObject(mesh.Name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

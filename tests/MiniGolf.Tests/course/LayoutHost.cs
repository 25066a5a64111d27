using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

/// <summary>
/// A headless world with a course built from a layout (written to a temporary file) and, when asked,
/// a bare ball with the course ball's body and surface, tagged "Player", that the layout puts on the
/// tee. The course's assets are registered and gravity is the course's. Every frame is one physics step (0.02 s).
/// </summary>
internal sealed class LayoutHost : IDisposable
{
    public const float Step = 0.02f;
    private readonly string _folder;

    public LayoutHost(string layoutJson, bool withBall = true)
    {
        ComponentTypes.RegisterAssembly(typeof(HoleLayout).Assembly);
        _folder = Path.Combine(Path.GetTempPath(), "minigolf-layouts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        LayoutPath = Path.Combine(_folder, "hole.json");
        File.WriteAllText(LayoutPath, layoutJson);
        Host = new HeadlessHost(new WorldOptions { Log = Log }) { FrameDelta = Step };
        CourseAssets.register(World);
        Physics.Gravity = new Vector3(0, -79f, 0);
        Host.Build(w =>
        {
            if (withBall)
            {
                // the course's ball, as the hole scenes set it up
                var ball = w.CreateObject("Ball");
                ball.Tag = "Player";
                Body = ball.AddComponent<Rigidbody>();
                Body.Mass = 1f;
                Body.Drag = 0.12f;
                Body.AngularDrag = 0.12f;
                var sphere = ball.AddComponent<SphereCollider>();
                sphere.Radius = CourseAssets.BALL_RADIUS;
                sphere.Material = w.Assets.Get<PhysicMaterial>("Ball");
            }
            Course = w.CreateObject("Course");
            Layout = Course.AddComponent<HoleLayout>();
            Layout.layout = LayoutPath;
        });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; } = new();
    public string LayoutPath { get; }
    public SceneObject Course { get; private set; } = null!;
    public HoleLayout Layout { get; private set; } = null!;
    public Rigidbody? Body { get; private set; }

    public SceneObject Part(string path) => Course.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no part {path}");

    public IEnumerable<SceneObject> PartsUnder(string path) => Part(path).Transform.Children.Select(c => c.SceneObject);

    public Mesh FloorMesh => Part("Fairway").GetComponent<MeshCollider>()!.Mesh!;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.WindowProbe;

/// <summary>
/// A hole made in code for looking at the aim: a green floor with a red post whose shadow the sun
/// casts through the shadow map, the ball on the tee facing a yellow pin
/// at the cup straight ahead, and a red wall right behind the ball, between it and the aim camera's
/// pose. The camera sits behind and above the ball; the ball's shadow caster and the power bar are
/// the game's own. Once the aim camera has settled for <see cref="SettledFrames"/> frames the hole
/// prints what it sees and quits. The window test builds the same hole headless to find where each
/// thing should be on the screen.
/// </summary>
public static class AimHoleScene
{
    public const float BallRadius = 0.25f;
    public const int SettledFrames = 10;
    public static readonly Vector3 Tee = new(0f, BallRadius, 0f);
    public static readonly Vector3 CupPosition = new(0f, 0f, 12f);
    public static readonly Vector3 WallPosition = new(0f, 1f, -2.5f);
    public static readonly Vector3 WallSize = new(4f, 2f, 0.2f);
    public static readonly Vector3 CameraOffset = new(0f, 2.5f, -5f);
    public static readonly Vector3 TargetOffset = new(0f, 0.5f, 3f);
    public static readonly Vector3 SunDirection = new(1f, -1f, 1f);
    /// <summary>A post off to the left ahead of the ball, whose shadow the sun casts onto the floor through the shadow map.</summary>
    public static readonly Vector3 PostPosition = new(-2f, 0.5f, 5f);
    public static readonly Vector3 PostSize = new(0.5f, 1f, 0.5f);
    public static readonly Color FloorColor = new(0.2f, 0.7f, 0.25f);
    public static readonly Color WallColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Color PinColor = new(1f, 0.9f, 0.1f);
    public static readonly Color EmptyBarColor = new(0f, 1f, 0f);
    public static readonly Color FullBarColor = new(1f, 0f, 0f);

    public static void Build(World world)
    {
        RenderSettings.AmbientLight = new Color(0.3f, 0.3f, 0.3f);

        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.8f;
        sun.Transform.Rotation = EulerMath.LookRotation(SunDirection, Vector3.UnitY);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        // The glide starts from high up to one side.
        camera.Transform.Position = new Vector3(8f, 10f, -12f);
        camera.Transform.LookAt(Tee);
        var aim = camera.AddComponent<AimCamera>();
        aim.cameraOffset = CameraOffset;
        aim.targetOffset = TargetOffset;
        camera.AddComponent<InitCamera>();
        camera.AddComponent<RollCamera>();
        camera.AddComponent<WaterCamera>();
        camera.AddComponent<BirdsEyeCamera>();

        Solid(world, "Floor", new Vector3(0f, -0.5f, 4f), new Vector3(16f, 1f, 30f), FloorColor);
        Solid(world, "Wall", WallPosition, WallSize, WallColor);
        Solid(world, "Post", PostPosition, PostSize, WallColor);

        var cup = world.CreateObject("Cup");
        cup.Tag = "Hole";
        cup.Transform.Position = CupPosition;
        var pin = world.CreateObject("Pin");
        pin.Transform.Position = CupPosition + new Vector3(0f, 1f, 0f);
        var pinRenderer = pin.AddComponent<MeshRenderer>();
        pinRenderer.Mesh = MeshBuilder.Cylinder(0.3f, 2f);
        pinRenderer.Material = new Material("Pin", Shader.Unlit, PinColor);

        var ball = world.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = Tee;
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = MeshBuilder.Sphere(BallRadius);
        ballRenderer.Material = new Material("Ball", Shader.Diffuse, Color.White);
        ball.AddComponent<Rigidbody>().Mass = 10f;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        var script = ball.AddComponent<BallScript>();
        script.greenTex = Texture.Solid("bar empty", EmptyBarColor);
        script.redTex = Texture.Solid("bar full", FullBarColor);

        world.CreateObject("Shadow").AddComponent<ShadowFollow>();
        world.CreateObject("Probe").AddComponent<AimProbe>();
    }

    private static void Solid(World world, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(size);
        renderer.Material = new Material(name, Shader.Diffuse, color);
    }

    /// <summary>Starts the aim on the second frame (the ball has found the cup by then) and quits once the camera has settled.</summary>
    private sealed class AimProbe : Component
    {
        private int _frames;
        private int _settled;
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            var ball = FindObjectOfType<BallScript>()!;
            if (++_frames == 2) ball.setMode(BallMode.AIM);
            if (!ball.isNotAiming() || ++_settled < SettledFrames) return;

            var wall = World.Find("Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial;
            Console.WriteLine($"aiming after {_frames} frames; wall {wall.Shader.Name} alpha {wall.Color.A:0.00}; camera at {Camera.MainOf(World)!.Transform.Position}");
            World.RequestQuit();
            _done = true;
        }
    }
}

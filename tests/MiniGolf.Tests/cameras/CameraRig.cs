using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.cameras;

/// <summary>
/// A bare scene for the camera behaviours: the main camera (with every mode camera and the aim
/// camera on it) and a ball tagged "Player" with its controller and a rigid body that gravity leaves
/// alone. Frames are 1/60 s unless a test says otherwise. Disposing it disables every component, so
/// the hubs are left as they were found.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig(Vector3 ballPosition, Vector3? cameraPosition = null, bool withBall = true)
    {
        Host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        Host.Build(w =>
        {
            var camera = w.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = cameraPosition ?? new Vector3(0f, 10f, -10f);
            Camera = camera.AddComponent<Camera>();
            Init = camera.AddComponent<InitCamera>();
            Roll = camera.AddComponent<RollCamera>();
            Water = camera.AddComponent<WaterCamera>();
            BirdsEye = camera.AddComponent<BirdsEyeCamera>();
            Aim = camera.AddComponent<AimCamera>();

            if (!withBall) return;
            var ball = w.CreateObject("Ball");
            ball.Tag = "Player";
            ball.Transform.Position = ballPosition;
            Body = ball.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            // The transform shows the physics pose itself, not a pose drawn between two steps.
            Body.Interpolate = false;
            Ball = ball.AddComponent<BallScript>();
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; private set; } = null!;
    public Transform View => Camera.Transform;
    public InitCamera Init { get; private set; } = null!;
    public RollCamera Roll { get; private set; } = null!;
    public WaterCamera Water { get; private set; } = null!;
    public BirdsEyeCamera BirdsEye { get; private set; } = null!;
    public AimCamera Aim { get; private set; } = null!;
    public BallScript? Ball { get; private set; }
    public Rigidbody? Body { get; private set; }

    public void Dispose()
    {
        World.MakeCurrent();
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}

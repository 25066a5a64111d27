/*
 * Fills a world from code alone with a camera, a light, a floor, a ball, a box and a title.
 * RenderSettings and Font.Find are not handed the world; WindowHost.Build makes its world current
 * before running a builder like this one.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>A small scene made in code that the window shows until the course's own scenes exist.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        RenderSettings.AmbientLight = new Color(0.35f, 0.38f, 0.42f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0, 3.2f, -6.5f);
        // LookAt aims from where the camera stands, so the position comes first: dropping 2.9 over
        // a distance of 6.5 tilts the view about 24 degrees down.
        camera.Transform.LookAt(new Vector3(0, 0.3f, 0));

        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.95f;
        // The direction drops 1 for each 0.72 sideways, about 54 degrees below the horizontal.
        sun.Transform.Rotation = EulerMath.LookRotation(new Vector3(0.4f, -1f, 0.6f), Vector3.UnitY);

        var floor = world.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = MeshBuilder.Plane(8, 8, 4);
        floorRenderer.Material = new Material("Grass", Shader.Diffuse, new Color(0.2f, 0.62f, 0.22f));

        var ball = world.CreateObject("Ball");
        // The height matches the 0.2 given to MeshBuilder.Sphere, so change both together to keep
        // the ball resting on the floor.
        ball.Transform.Position = new Vector3(-0.8f, 0.2f, -1.2f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = MeshBuilder.Sphere(0.2f);
        ballRenderer.Material = new Material("Ball", Shader.Diffuse, Color.White);
        ballRenderer.CastsBlobShadow = true;

        var box = world.CreateObject("Box");
        box.Transform.Position = new Vector3(1.2f, 0.5f, 0.8f);
        box.Transform.Rotation = EulerMath.FromEuler(0, 30, 0);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = MeshBuilder.Box();
        boxRenderer.Material = new Material("Wood", Shader.Diffuse, new Color(0.72f, 0.5f, 0.3f));

        var title = world.CreateObject("Title");
        title.Transform.Position = new Vector3(0.5f, 0.95f, 0);
        var text = title.AddComponent<GuiText>();
        text.Text = "MiniGolf";
        text.Font = Font.Find("Fonts/Title");
        text.Anchor = TextAnchor.UpperCenter;
        text.Alignment = TextAlignment.Center;
    }
}

using System.Numerics;

namespace MiniGolf.Engine.WindowProbe;

/// <summary>
/// The scene the window test looks at: on black, a lit opaque box, a see-through box in front of its
/// right half, a GUI text, a GUI texture element, an immediate-mode bar, and a panel over the box's top
/// right corner whose middle is opaque and whose rim is see-through. The test builds the same scene
/// headless to find where each thing should be on the screen.
/// </summary>
public static class ProbeScene
{
    public static readonly Vector3 OpaqueBoxPosition = new(0, 0, 0);
    public static readonly Vector3 GlassBoxPosition = new(-0.9f, 0, -2f);
    public static readonly Color OpaqueColor = new(0.8f, 0.1f, 0.1f);
    public static readonly Color GlassColor = new(0.1f, 0.2f, 0.9f, 0.5f);
    public static readonly Color BarColor = new(0, 1, 0);
    public static readonly Color ElementColor = new(1, 1, 0);
    public static readonly Color PanelColor = new(0.2f, 0.9f, 0.9f);

    /// <summary>The panel's centre and size as fractions of the screen (y up from the bottom, as GUI elements are placed).</summary>
    public static readonly Vector4 PanelPlace = new(0.625f, 0.646f, 0.2f, 0.2f);

    /// <summary>The see-through rim of the panel's picture, in texels of its 64 a side.</summary>
    public const float PanelRimTexels = 8f;

    /// <summary>The bar's rectangle as fractions of the screen (left, top, width, height), drawn by the immediate-mode GUI.</summary>
    public static readonly Vector4 BarRect = new(0.025f, 0.25f, 0.045f, 0.5f);

    public static void Build(World world)
    {
        RenderSettings.AmbientLight = Color.Black;

        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -6);

        // shines the way the camera looks, so every face the camera sees head-on is fully lit
        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>();

        var opaque = world.CreateObject("Opaque");
        opaque.Transform.Position = OpaqueBoxPosition;
        var r1 = opaque.AddComponent<MeshRenderer>();
        r1.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        r1.Material = new Material("Opaque", Shader.Diffuse, OpaqueColor);

        var glass = world.CreateObject("Glass");
        glass.Transform.Position = GlassBoxPosition;
        var r2 = glass.AddComponent<MeshRenderer>();
        r2.Mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 0.2f));
        r2.Material = new Material("Glass", Shader.Find("Transparent/Diffuse")!, GlassColor);

        var title = world.CreateObject("Title");
        title.Transform.Position = new Vector3(0.5f, 0.97f, 0);
        var text = title.AddComponent<GuiText>();
        text.Text = "MiniGolf";
        text.Font = Font.Find("Fonts/Bold");
        text.FontSize = 36;
        text.Anchor = TextAnchor.UpperCenter;

        var element = world.CreateObject("Element");
        element.Transform.Position = new Vector3(0.9f, 0.1f, 0);
        element.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
        element.AddComponent<GuiTexture>().Texture = Texture.Solid("yellow", ElementColor);

        var panel = world.CreateObject("Panel");
        panel.Transform.Position = new Vector3(PanelPlace.X, PanelPlace.Y, 1f);
        panel.Transform.LocalScale = new Vector3(PanelPlace.Z, PanelPlace.W, 1);
        panel.AddComponent<GuiTexture>().Texture = Texture.RoundedPanel("panel", 64, 64, 4f, PanelColor, Color.Clear, PanelRimTexels);

        world.CreateObject("Bar").AddComponent<BarDrawer>();
    }

    private sealed class BarDrawer : Component
    {
        private readonly Texture _bar = Texture.Solid("bar", BarColor);

        protected override void OnGui()
        {
            int w = Screen.Width, h = Screen.Height;
            Gui.DrawTexture(new Rect(BarRect.X * w, BarRect.Y * h, BarRect.Z * w, BarRect.W * h), _bar);
        }
    }
}

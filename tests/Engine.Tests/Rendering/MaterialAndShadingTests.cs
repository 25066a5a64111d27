/*
 * Checks of materials, shaders, corner normals and the camera's projection. The material tests run
 * in a HeadlessHost and follow one shared material through two renderers and a cloned object. The
 * shading tests need no host: they flatten built meshes and read the corner arrays directly, three
 * floats for a position or normal and four for a face normal. The camera test goes from world to
 * screen and back again along a ray.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Rendering;

public sealed class MaterialAndShadingTests
{
    [Fact]
    public void Each_renderer_changes_its_own_copy_of_a_shared_material_and_can_swap_its_shader_back()
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });
        var shared = new Material("Wall", Shader.Diffuse, Color.White);
        MeshRenderer a = null!, b = null!;
        host.Build(w =>
        {
            a = w.CreateObject("a").AddComponent<MeshRenderer>();
            b = w.CreateObject("b").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });

        // Kept so that the swap can be undone below; only the shader is put back, and the colour's
        // alpha of 0.3 must survive that.
        var saved = a.Material.Shader;
        a.Material.Shader = Shader.Find("Transparent/Diffuse")!;
        a.Material.Color = a.Material.Color with { A = 0.3f };
        Assert.True(a.Material.Shader.IsTransparent);
        Assert.Same(Shader.Diffuse, b.SharedMaterial.Shader);
        Assert.Same(Shader.Diffuse, shared.Shader);
        Assert.Equal(1f, b.Material.Color.A);

        a.Material.Shader = saved;
        Assert.Same(Shader.Diffuse, a.Material.Shader);
        Assert.Equal(0.3f, a.Material.Color.A); // the colour keeps its alpha

        // A cloned object must not share its source's material copy either: painting the clone red
        // leaves the source's colour alone.
        var copy = host.World.Instantiate(a.SceneObject, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Red;
        Assert.NotEqual(Color.Red, a.Material.Color);
    }

    [Fact]
    public void Unknown_shader_name_gives_null_and_a_logged_line_and_a_material_refuses_null()
    {
        var log = new MemoryLog();
        using var host = new HeadlessHost(new WorldOptions { Log = log });
        // Misspelt on purpose: the lookup must return null rather than throw, and the log must
        // repeat the name that was asked for.
        Assert.Null(Shader.Find("Transparent/Difuse"));
        Assert.True(log.Contains("Transparent/Difuse"));
        Assert.Throws<ArgumentNullException>(() => new Material().Shader = null!);
        Assert.All(new[] { "Diffuse", "Transparent/Diffuse", "Unlit" }, n => Assert.Equal(n, Shader.Find(n)!.Name));
    }

    [Fact]
    public void Drawn_box_has_flat_faces_and_drawn_sphere_stays_smooth()
    {
        var box = MeshShading.Flatten(MeshBuilder.Box());
        for (int t = 0; t < box.VertexCount / 3; t++)
        {
            var n0 = Normal(box.Normals, 3 * t);
            // For a unit vector the absolute parts add up to 1 only along an axis; a normal
            // smoothed over two faces, (0.707, 0.707, 0), would give 1.414.
            Assert.True(MathF.Abs(n0.X) + MathF.Abs(n0.Y) + MathF.Abs(n0.Z) is > 0.999f and < 1.001f, $"box corner normal {n0} is not along an axis");
            Assert.Equal(n0, Normal(box.Normals, 3 * t + 2));
        }
        var sphereMesh = MeshBuilder.Sphere(0.5f, 16, 12);
        var sphere = MeshShading.Flatten(sphereMesh);
        for (int c = 0; c < sphere.VertexCount; c++)
        {
            var p = new Vector3(sphere.Positions[3 * c], sphere.Positions[3 * c + 1], sphere.Positions[3 * c + 2]);
            // The sphere is centred on the origin, so the direction of a corner's position is its
            // ideal smooth normal. A dot above 0.999 allows about 2.5 degrees of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(p), Normal(sphere.Normals, c)) > 0.999f);
        }
    }

    [Fact]
    public void Every_drawn_corner_carries_its_own_triangles_winding_normal()
    {
        // the lit shader turns the corner normal to the side of this one that faces the eye; a face
        // normal from a neighbour, or against the winding, would light the wrong side of a wall
        foreach (var mesh in new[] { MeshBuilder.Box(), MeshBuilder.Sphere(0.5f, 16, 12) })
        {
            var flat = MeshShading.Flatten(mesh);
            for (int t = 0; t < flat.VertexCount / 3; t++)
            {
                Vector3 P(int c) => new(flat.Positions[3 * c], flat.Positions[3 * c + 1], flat.Positions[3 * c + 2]);
                // The cross product of the two edges from the first corner follows the winding:
                // swapping two corners would turn it round, and the dot below would be near -1.
                var winding = Vector3.Normalize(Vector3.Cross(P(3 * t + 1) - P(3 * t), P(3 * t + 2) - P(3 * t)));
                for (int k = 0; k < 3; k++)
                {
                    int c = 3 * t + k;
                    // Face normals are stored four floats to a corner, hence 4 * c here against 3
                    // * c for positions; only the first three are compared.
                    var face = new Vector3(flat.FaceNormals[4 * c], flat.FaceNormals[4 * c + 1], flat.FaceNormals[4 * c + 2]);
                    Assert.True(Vector3.Dot(face, winding) > 0.999f, $"corner {c}: face normal {face}, winding {winding}");
                }
            }
        }
    }

    [Fact]
    public void Camera_projects_what_is_ahead_into_the_screen_and_back_along_its_ray()
    {
        using var host = new HeadlessHost(width: 800, height: 600);
        Camera cam = null!;
        host.Build(w =>
        {
            var o = w.CreateObject("cam");
            o.Transform.Position = new Vector3(0, 2, -5);
            o.Transform.LookAt(Vector3.Zero);
            cam = o.AddComponent<Camera>();
        });
        // The camera looks at the origin, so that point must land in the middle of the 800 by 600
        // screen, at (400, 300).
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400, centre.X, 2);
        Assert.Equal(300, centre.Y, 2);
        Assert.True(centre.Z > 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 300); // up is up on the screen (y from the bottom)
        // Five units ahead and one to the right of the camera, so the point is in view and off
        // centre on one side only.
        var right = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 5 + cam.Transform.Right);
        Assert.True(right.X > 400, $"the camera's right axis must be on the right of the screen, got x = {right.X}");
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(400, 300));
        // Going along the centre ray for the camera's distance to the origin, √29 or about 5.39
        // units, must end at the origin. This needs a direction of unit length.
        Assert.True(Vector3.Distance(origin + dir * Vector3.Distance(origin, Vector3.Zero), Vector3.Zero) < 0.05f);
        Assert.Same(cam, Camera.Main);
    }

    private static Vector3 Normal(float[] n, int corner) => new(n[3 * corner], n[3 * corner + 1], n[3 * corner + 2]);
}

namespace MiniGolf.Engine;

/// <summary>
/// Draws a mesh at its object's transform with a material. <see cref="SharedMaterial"/> may be shared
/// by many renderers; the first read of <see cref="Material"/> gives this renderer a copy of its own,
/// so that changing it (colour, shader) changes only this object.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material _material = new("Default");
    private bool _ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>A dark patch on the surfaces below the object, away from the light (the ball's shadow).</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>
    /// Casts the sun's shadow onto lit surfaces when the window draws shadows (see <see cref="ShadowQuality"/>).
    /// Blob-shadow casters never do: they keep their soft patch. Large flat ground sheets turn it off.
    /// </summary>
    public bool CastsShadows { get; set; } = true;

    // the window's record of this caster's motion: where it was drawn last and for how many frames it has kept still
    internal bool MotionSeen;
    internal System.Numerics.Matrix4x4 LastMatrix;
    internal int StillFrames;
    /// <summary>Drawn this frame as part of a batch of objects that look alike (the window's renderer sets it).</summary>
    internal bool InBatch;

    /// <summary>The material as given, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is read.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material.Clone();
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _ownsMaterial = true;
        }
    }

    /// <summary>The mesh's bounds in the world, or null without a mesh.</summary>
    public Aabb? WorldBounds => Mesh is null ? null : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    // a copied object starts by sharing the original's material, and copies it when it is changed
    protected override void OnCloned()
    {
        _ownsMaterial = false;
        MotionSeen = false;
    }
}

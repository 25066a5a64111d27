namespace MiniGolf.Engine;

/// <summary>
/// Something made in code that the window copies to the GPU or the sound device: a mesh, a texture, a
/// sound clip. One made while a scene is loaded (during its build or its play) belongs to that scene:
/// the window releases its copies when the scene unloads, so a long session holds only what the scene on
/// screen uses (should a later scene draw it again, it is copied again). One made before the first scene,
/// registered by name with the world's <see cref="AssetRegistry"/>, or kept with <see cref="KeepForWorld"/>,
/// lives as long as the window.
/// </summary>
public abstract class Asset
{
    protected Asset() => SceneLoad = World.HasCurrent ? World.Current.Scenes.LoadCount : 0;

    /// <summary>The number of the scene load this asset was made in (see <see cref="SceneManager.LoadCount"/>); 0 for one that lives as long as the world.</summary>
    public int SceneLoad { get; private set; }

    /// <summary>True when its copies go with the scene it was made for.</summary>
    public bool BelongsToScene => SceneLoad != 0;

    /// <summary>Keeps its copies for as long as the window is open, whichever scene made it (assets shared by every scene).</summary>
    public void KeepForWorld() => SceneLoad = 0;
}

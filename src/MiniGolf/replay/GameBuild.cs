using System.Security.Cryptography;
using System.Text;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// What a replay must match to play the same: this build of the game's code (the game's, the engine's
/// and the networking's assemblies, each by its module version, which the compiler derives from the
/// code) and of its content (every file of the content folder). Two builds that differ in either may
/// roll the ball differently, so a replay made by one is not played by the other.
/// </summary>
public static class GameBuild
{
    private static readonly Lazy<string> s_fingerprint = new(make);

    /// <summary>A short text that two builds share only when their code and content are the same.</summary>
    public static string fingerprint => s_fingerprint.Value;

    private static string make()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(GameBuild).Assembly, typeof(World).Assembly, typeof(MiniGolf.Networking.Net).Assembly })
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var folder = GameContent.folder;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/')));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }
}

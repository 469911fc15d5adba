using System.Reflection;
using System.Text;
using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>
/// What identifies this build: the version people read, and an id taken from the game's and the
/// runtime's compiled code (the compiler makes it from their contents), so two builds that could
/// play a match differently never share an id.
/// </summary>
public static class GameBuild
{
    public static string Version { get; } = ReadVersion();
    public static string Id { get; } = ReadId();

    private static string ReadVersion()
    {
        var asm = typeof(Touchline.Game.Scenes.GameScenes).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) info = asm.GetName().Version?.ToString() ?? "0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? info[..plus] : info;
    }

    private static string ReadId()
    {
        var text = new StringBuilder();
        foreach (var assembly in new[] { typeof(Touchline.Game.Scenes.GameScenes).Assembly, typeof(GameRuntime).Assembly, PhysicsWorld.EngineAssembly })
            text.Append(assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(text.ToString()));
        return Convert.ToHexString(hash, 0, 6).ToLowerInvariant();
    }
}

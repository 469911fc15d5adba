using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>A headless run that names no settings folder keeps its settings in memory, whatever its other options.</summary>
public sealed class HeadlessSettingsTests
{
    private static readonly string[] Variables = { "HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", SettingsStore.FolderVariable };

    [Fact]
    public void A_headless_run_without_a_settings_folder_leaves_the_players_folders_empty()
    {
        var home = TempFolder.Make("touchline-home");
        var saved = Variables.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(home, ".local", "state"));
            Environment.SetEnvironmentVariable(SettingsStore.FolderVariable, null);

            // Opened as the whole-match bench opens it: options for the sound, none for the settings.
            ProcessState.Reset();
            var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: true),
                options: new RuntimeOptions { AudioOutput = new NullAudioOutput(), Supplied = SuppliedSettings.Empty() });
            host.Open(GameScenes.StartUp);
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600));
            host.Runtime.Settings.SetInt(StoredKeys.DesktopDifficulty, 1);
            host.Runtime.Settings.Save();
            Assert.Equal(1, host.Runtime.Settings.GetInt(StoredKeys.DesktopDifficulty));

            // A bare runtime, and one opened with only a frame size, do the same.
            foreach (var options in new RuntimeOptions?[] { null, new() { ScreenWidth = 640, ScreenHeight = 480 } })
            {
                var runtime = new GameRuntime(options);
                runtime.Settings.SetInt(StoredKeys.DesktopMasterVolume, 3);
                runtime.Settings.Save();
            }

            Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
        }
        finally
        {
            for (int i = 0; i < Variables.Length; i++) Environment.SetEnvironmentVariable(Variables[i], saved[i]);
            Directory.Delete(home, recursive: true);
        }
    }
}

/*
 * Drives key and pad remapping end to end. A scripted raw device is polled through the input
 * source, which consults the controls table attached to it, so a capture begun on the table is
 * finished by the next poll that sees a press. The source is made first, the runtime takes it, and
 * the table is built on the runtime's settings and only then handed back to the source. Bindings
 * land in those in-memory settings, so a second table built on them shows what was really stored.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>The player's own keys: a remapped key presses its button, a conflict is refused, the defaults come back.</summary>
public sealed class RemappingTests
{
    [Fact]
    public void The_second_players_keys_are_remapped_in_the_same_table_sharing_the_keyboard_but_not_the_pads()
    {
        var device = new ScriptedRawDevice();
        var source = new DesktopInputSource(device) { TwoPlayerMatch = () => true };
        var runtime = new GameRuntime(new RuntimeOptions
        {
            InMemorySettings = true, InputSource = source, Scenes = new SceneRegistry().Add("Empty", _ => { }), ScreenWidth = 1280, ScreenHeight = 720,
        });
        var controls = new DesktopControls(runtime.Settings);
        source.Controls = controls;
        // Captures are started by position in Remappable, not by the binding itself; IndexOf gives
        // -1 for a missing one, hence the check before use.
        int secondPass = Array.IndexOf(DesktopControls.Remappable, KeyMap.SecondPass);
        Assert.True(secondPass >= 0);
        var frame = new InputFrame();
        // One frame is reused, so it is cleared before the poll, and a result must be read before
        // the next call overwrites it.
        InputFrame Poll() { frame.Clear(); source.Poll(frame, runtime.Screen); return frame; }

        // One keyboard: the first player's keys and the reserved ones are refused.
        foreach (var (key, why) in new[] { (Key.J, "already Pass"), (Key.Up, "kept for moving and the menus") })
        {
            controls.BeginCapture(secondPass);
            Assert.False(controls.Assign(key));
            Assert.Contains(why, controls.LastMessage);
        }
        controls.BeginCapture(secondPass);
        Assert.True(controls.Assign(Key.U));
        device.Keys.Add(Key.U);
        // The device holds U, yet the frame reports the game's own SecondPass key: the source
        // translates the physical key.
        Assert.True(Poll().KeysHeld[(int)Key.SecondPass]);
        device.Keys.Clear();
        Assert.Equal(new[] { Key.U }, new DesktopControls(runtime.Settings).KeysOf(KeyMap.SecondPass)); // kept in the store

        // Each pad is its own player's: the second player's pass may take the south button the first
        // player's pass has, and it is captured from the second pad.
        controls.BeginCapture(secondPass);
        device.PadConnected = true;
        // Both pads are pressed in the same poll, so listening to the wrong one would bind North
        // instead of LeftShoulder.
        device.PadButtons.Add(PadButton.North); // the first pad: not the one listened to
        device.Pad2Connected = true;
        device.Pad2Buttons.Add(PadButton.LeftShoulder);
        Poll();
        Assert.False(controls.Capturing);
        Assert.Equal(new[] { PadButton.LeftShoulder }, controls.PadOf(KeyMap.SecondPass));
        // The second player's pass now has only LeftShoulder, so it does not compete for South
        // here.
        controls.BeginCapture(Array.IndexOf(DesktopControls.Remappable, KeyMap.SecondShoot));
        Assert.True(controls.Assign(PadButton.South));
    }

    [Fact]
    public void A_remapped_key_presses_its_button_is_kept_and_conflicts_and_reserved_keys_are_refused()
    {
        var device = new ScriptedRawDevice();
        var source = new DesktopInputSource(device);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            InMemorySettings = true, InputSource = source, Scenes = new SceneRegistry().Add("Empty", _ => { }), ScreenWidth = 1280, ScreenHeight = 720,
        });
        source.Buttons = VirtualButtons.For(runtime);
        // The key arrives as a touch on the on-screen button, so Pass needs a place inside the
        // 1280 x 720 screen.
        source.Buttons.Set(TouchButtonNames.Pass, new Rect(1100, 400, 100, 100));
        var controls = new DesktopControls(runtime.Settings);
        source.Controls = controls;
        int pass = Array.IndexOf(DesktopControls.Remappable, KeyMap.Pass), shoot = Array.IndexOf(DesktopControls.Remappable, KeyMap.Shoot);
        var frame = new InputFrame();
        InputFrame Poll() { frame.Clear(); source.Poll(frame, runtime.Screen); return frame; }

        // Press the new key while the options screen waits for it.
        controls.BeginCapture(pass);
        device.Keys.Add(Key.Q);
        Poll();
        Assert.False(controls.Capturing);
        Assert.Equal(new[] { Key.Q }, controls.KeysOf(KeyMap.Pass));
        device.Keys.Clear();
        // A poll with nothing held lets Q count as released; the next press is then a new touch
        // with phase Began.
        Poll();
        device.Keys.Add(Key.Q);
        Assert.Contains(Poll().Touches, t => t.FingerId == DesktopInputSource.FirstVirtualFinger + 1 && t.Phase == TouchPhase.Began);
        device.Keys.Clear();
        Poll();
        device.Keys.Add(Key.Space); // the old key no longer passes
        Assert.DoesNotContain(Poll().Touches, t => t.Phase == TouchPhase.Began);
        device.Keys.Clear();
        Assert.Equal(new[] { Key.Q }, new DesktopControls(runtime.Settings).KeysOf(KeyMap.Pass)); // kept in the store

        // Q is refused because Pass took it above: conflicts are judged against the current
        // bindings, not the defaults.
        foreach (var (key, why) in new[] { (Key.Q, "already Pass"), (Key.Enter, "kept for moving and the menus"), (Key.W, "kept for moving and the menus") })
        {
            controls.BeginCapture(shoot);
            Assert.False(controls.Assign(key));
            Assert.Contains(why, controls.LastMessage);
            Assert.Equal(KeyMap.Shoot.Keys, controls.KeysOf(KeyMap.Shoot));
        }
        // Escape ends the capture without binding anything.
        controls.BeginCapture(shoot);
        device.Keys.Add(Key.Escape);
        Poll();
        Assert.False(controls.Capturing);
        Assert.Contains("kept its keys", controls.LastMessage);
        device.Keys.Clear();

        controls.BeginCapture(shoot);
        device.PadConnected = true;
        device.PadButtons.Add(PadButton.North);
        Poll();
        Assert.Equal(new[] { PadButton.North }, controls.PadOf(KeyMap.Shoot));

        // Restoring undoes the key and the pad changes alike, and removes the stored entry rather
        // than writing the defaults into it.
        controls.RestoreDefaults();
        Assert.Equal(KeyMap.Pass.Keys, controls.KeysOf(KeyMap.Pass));
        Assert.Equal(KeyMap.Shoot.Pad, controls.PadOf(KeyMap.Shoot));
        Assert.False(runtime.Settings.HasKey(StoredKeys.DesktopControlsPrefix + KeyMap.Pass.Action));
    }

    /// <summary>
    /// One bad half spoils the whole value: "Q|Nope" names a real key, yet Pass gets its default
    /// keys, not Q.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("Q|Nope")]
    [InlineData("|")]
    [InlineData("Count|")]
    public void A_damaged_stored_binding_gives_the_defaults_and_a_log_line(string stored)
    {
        var log = new DiagnosticLog();
        var settings = SettingsStore.InMemory(log);
        settings.SetString(StoredKeys.DesktopControlsPrefix + KeyMap.Pass.Action, stored);
        var controls = new DesktopControls(settings, log);
        Assert.Equal(KeyMap.Pass.Keys, controls.KeysOf(KeyMap.Pass));
        Assert.Contains(log.RecentLines, l => l.Contains("not understood", StringComparison.Ordinal));
    }
}

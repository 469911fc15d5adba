using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The player's own keys over <see cref="KeyMap"/>'s defaults: each remappable action has its keys
/// and pad buttons, stored under the desktop's controls keys. A new key or pad button replaces the
/// action's keys (or pad buttons); one already used by another action, or kept for the menus, is refused.
/// </summary>
public sealed class DesktopControls : IDesktopControls
{
    public static readonly KeyBinding[] Remappable = { KeyMap.Sprint, KeyMap.Pass, KeyMap.Shoot, KeyMap.Tackle, KeyMap.Help, KeyMap.FrameTime, KeyMap.FullScreen, KeyMap.Screenshot,
        KeyMap.SecondSprint, KeyMap.SecondPass, KeyMap.SecondShoot, KeyMap.SecondTackle };
    /// <summary>Keys no action may take: the back key and the menus' keys.</summary>
    private static readonly Key[] Reserved = { Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D };
    private static readonly PadButton[] ReservedPad = { PadButton.Start, PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight };

    private readonly SettingsStore settings;
    private readonly Key[][] keys = new Key[Remappable.Length][];
    private readonly PadButton[][] pads = new PadButton[Remappable.Length][];
    private int capturing = -1;

    public DesktopControls(SettingsStore settings, DiagnosticLog? log = null)
    {
        this.settings = settings;
        for (int i = 0; i < Remappable.Length; i++)
        {
            keys[i] = Remappable[i].Keys;
            pads[i] = Remappable[i].Pad;
            var stored = settings.GetString(StoredKeys.DesktopControlsPrefix + Remappable[i].Action);
            if (stored.Length > 0 && !TryParse(stored, out keys[i], out pads[i]))
            {
                log?.Write($"The stored keys for {Remappable[i].Action} ('{stored}') are not understood; the defaults are used.");
                keys[i] = Remappable[i].Keys;
                pads[i] = Remappable[i].Pad;
            }
        }
    }

    public int Count => Remappable.Length;
    /// <summary>Grows with every change of the keys, so what shows them is rebuilt only then.</summary>
    public int Version { get; private set; }
    public string ActionName(int index) => Remappable[index].Action;
    public bool Capturing => capturing >= 0;
    /// <summary>The awaited key is for one of the second player's buttons (its pad buttons come from the second pad).</summary>
    public bool CapturingSecondPlayers => capturing >= 0 && IsSecondPlayers(capturing);
    public string LastMessage { get; private set; } = "";

    public string BoundText(int index)
    {
        var parts = new List<string>();
        foreach (var k in keys[index]) parts.Add(k.ToString());
        var text = string.Join(" / ", parts);
        if (pads[index].Length > 0) text += "   pad: " + string.Join(" / ", pads[index]);
        return text;
    }

    /// <summary>The keys now bound to a binding (its defaults when it is not remappable).</summary>
    public Key[] KeysOf(KeyBinding binding)
    {
        int i = IndexOf(binding);
        return i >= 0 ? keys[i] : binding.Keys;
    }

    public PadButton[] PadOf(KeyBinding binding)
    {
        int i = IndexOf(binding);
        return i >= 0 ? pads[i] : binding.Pad;
    }

    /// <summary>
    /// The remappable action a binding follows: itself, or the one pressing the same on-screen
    /// button (the kick-off and a set piece's pass follow the pass keys); -1 for none.
    /// </summary>
    private static int IndexOf(KeyBinding binding)
    {
        int i = Array.IndexOf(Remappable, binding);
        if (i >= 0 || binding.Button == null) return i;
        for (int j = 0; j < Remappable.Length; j++)
            if (Remappable[j].Button == binding.Button) return j;
        return -1;
    }

    /// <summary>Whether the player's keys of a binding differ from its defaults.</summary>
    public bool KeysChanged(KeyBinding binding)
    {
        int i = IndexOf(binding);
        return i >= 0 && !keys[i].AsSpan().SequenceEqual(Remappable[i].Keys);
    }

    public bool PadChanged(KeyBinding binding)
    {
        int i = IndexOf(binding);
        return i >= 0 && !pads[i].AsSpan().SequenceEqual(Remappable[i].Pad);
    }

    /// <summary>A binding's keys as shown: the table's own text while they are the defaults, else the player's keys.</summary>
    public string KeysText(KeyBinding binding) => KeysChanged(binding) ? KeyMap.KeysText(KeysOf(binding)) : binding.KeysText;

    public string PadText(KeyBinding binding) => PadChanged(binding) ? KeyMap.PadText(PadOf(binding)) : binding.PadText;

    public void BeginCapture(int index)
    {
        if (index < 0 || index >= Remappable.Length) return;
        capturing = index;
        LastMessage = $"Press the new key or pad button for {ActionName(index)} (Escape cancels).";
    }

    public void CancelCapture()
    {
        if (capturing < 0) return;
        LastMessage = $"{ActionName(capturing)} kept its keys.";
        capturing = -1;
    }

    /// <summary>Gives the awaited action a key; false (with the reason in <see cref="LastMessage"/>) when refused.</summary>
    public bool Assign(Key key) => Assign(key, null);

    public bool Assign(PadButton pad) => Assign(Key.None, pad);

    private bool Assign(Key key, PadButton? pad)
    {
        if (capturing < 0) return false;
        int i = capturing;
        capturing = -1;
        string name = pad?.ToString() ?? key.ToString();
        if (pad == null ? Array.IndexOf(Reserved, key) >= 0 : Array.IndexOf(ReservedPad, pad.Value) >= 0)
        {
            LastMessage = $"{name} is kept for moving and the menus; {ActionName(i)} kept its keys.";
            return false;
        }
        for (int j = 0; j < Remappable.Length; j++)
        {
            if (j == i) continue;
            // One keyboard for both players, but each player's pad buttons are on its own pad.
            if (pad != null && IsSecondPlayers(i) != IsSecondPlayers(j)) continue;
            bool used = pad == null ? Array.IndexOf(keys[j], key) >= 0 : Array.IndexOf(pads[j], pad.Value) >= 0;
            if (used)
            {
                LastMessage = $"{name} is already {ActionName(j)}; {ActionName(i)} kept its keys.";
                return false;
            }
        }
        if (pad == null) keys[i] = new[] { key };
        else pads[i] = new[] { pad.Value };
        Store(i);
        Version++;
        LastMessage = $"{ActionName(i)} is now {BoundText(i)}.";
        return true;
    }

    private static bool IsSecondPlayers(int index) => Remappable[index].Kind == BindingKind.SecondPlayer;

    public void RestoreDefaults()
    {
        capturing = -1;
        for (int i = 0; i < Remappable.Length; i++)
        {
            keys[i] = Remappable[i].Keys;
            pads[i] = Remappable[i].Pad;
            settings.DeleteKey(StoredKeys.DesktopControlsPrefix + Remappable[i].Action);
        }
        settings.Save();
        Version++;
        LastMessage = "Every action has its default keys again.";
    }

    private void Store(int i)
    {
        settings.SetString(StoredKeys.DesktopControlsPrefix + Remappable[i].Action, string.Join(' ', keys[i]) + "|" + string.Join(' ', pads[i]));
        settings.Save();
    }

    private static bool TryParse(string text, out Key[] keys, out PadButton[] pads)
    {
        keys = Array.Empty<Key>();
        pads = Array.Empty<PadButton>();
        var halves = text.Split('|');
        if (halves.Length != 2) return false;
        var k = new List<Key>();
        foreach (var part in halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (Enum.TryParse<Key>(part, out var key) && key > Key.None && key < Key.Count && Enum.IsDefined(key)) k.Add(key); else return false;
        var p = new List<PadButton>();
        foreach (var part in halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (Enum.TryParse<PadButton>(part, out var pad) && pad < PadButton.Count && Enum.IsDefined(pad)) p.Add(pad); else return false;
        if (k.Count == 0 && p.Count == 0) return false;
        keys = k.ToArray();
        pads = p.ToArray();
        return true;
    }
}

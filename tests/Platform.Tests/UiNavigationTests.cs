/*
 * Drives UiNavigator and UiClickable through a headless host, then checks SuppliedSettings and the
 * opening of supplied addresses. The navigation tests build a small grid of buttons, feed keys or
 * mouse positions to the host's input and run a frame, since input takes effect only when a frame
 * runs. The settings tests write a file, load it with a fresh log, and count log lines as well as
 * values.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

/// <summary>The keyboard focus among clickable UI elements, the mouse's hover, and clicks by Enter.</summary>
public class UiNavigationTests
{
    private const int Height = 720;
    /// <summary>
    /// Pixels per GUI unit, for a GUI 640 units high: 720 / 640 = 1.125. Mouse positions are in
    /// pixels and button offsets in GUI units, so tests multiply by this.
    /// </summary>
    private static float K => Height / 640f;

    public sealed class ClickCounter : Component
    {
        public int Clicks;
        protected internal override void OnClick() => Clicks++;
    }

    /// <summary>
    /// A grid of buttons (GUI units): "a" (100,100), "b" (300,100), "c" (100,300), "d" (300,300),
    /// and a dialog layer "e" (500,500) at a higher order when asked for; the navigator last.
    /// </summary>
    private static (HeadlessHost Host, Dictionary<string, UiClickable> Buttons, UiNavigator Navigator) Grid(bool dialog = false, string? first = null, bool leftRight = true)
    {
        var buttons = new Dictionary<string, UiClickable>();
        UiNavigator? navigator = null;
        var host = Hosts.With(rt =>
        {
            void Add(string name, float x, float y, int order)
            {
                var go = rt.CreateObject(name);
                var c = go.AddComponent<UiClickable>();
                c.Anchor = Vector2.Zero;
                c.Offset = new Vector2(x, y);
                c.Size = new Vector2(80, 60);
                c.Order = order;
                // With no name given, the comparison is false for every button and the navigator
                // chooses for itself.
                c.FocusFirst = name == first;
                go.AddComponent<ClickCounter>();
                buttons[name] = c;
            }
            Add("a", 100, 100, 0);
            Add("b", 300, 100, 0);
            Add("c", 100, 300, 0);
            Add("d", 300, 300, 0);
            if (dialog) Add("e", 500, 500, 5);
            navigator = rt.CreateObject("focus").AddComponent<UiNavigator>();
            navigator.LeftRightMoveFocus = leftRight;
        });
        // Lets the new objects start and the navigator settle its first focus, so tests can assert
        // on Focused straight away.
        host.RunFrames(2);
        return (host, buttons, navigator!);
    }

    /// <summary>
    /// Shift has to be down during the frame that handles the key, so it is released only after
    /// that frame. The release runs for plain taps too, where Shift was not held.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, bool shift = false)
    {
        if (shift) host.Input.HoldKey(Key.LeftShift);
        host.Input.TapKey(key);
        host.RunFrame();
        host.Input.ReleaseKey(Key.LeftShift);
    }

    public static TheoryData<string?, Key[], string> Moves() => new()
    {
        // first focus, keys, focused after
        { null, Array.Empty<Key>(), "a" },
        { "d", Array.Empty<Key>(), "d" },
        { null, new[] { Key.Right }, "b" },
        { null, new[] { Key.Down }, "c" },
        { null, new[] { Key.Down, Key.Right }, "d" },
        { null, new[] { Key.Up, Key.Left }, "a" },          // nothing that way: the focus stays
        { null, new[] { Key.Tab, Key.Tab, Key.Tab }, "d" }, // reading order a b c d
        { null, new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "a" }, // and round again
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_step_to_the_nearest_button_that_way_and_Tab_walks_the_reading_order(string? first, Key[] keys, string focused)
    {
        var (host, buttons, navigator) = Grid(first: first);
        foreach (var k in keys) Tap(host, k);
        Assert.Same(buttons[focused], navigator.Focused);
        // The navigator's view and each button's own flag must agree: exactly the focused button
        // reports HasFocus.
        foreach (var (name, b) in buttons) Assert.Equal(name == focused, b.HasFocus);
    }

    [Fact]
    public void Shift_Tab_walks_back_and_Enter_clicks_the_focused_button_once()
    {
        var (host, buttons, _) = Grid();
        // The focus starts on "a", the first in reading order, so one step back wraps round to
        // "d".
        Tap(host, Key.Tab, shift: true);
        Assert.True(buttons["d"].HasFocus);
        Tap(host, Key.Enter);
        // Three more frames would expose an Enter that repeats, because the counter must still be
        // 1.
        host.RunFrames(3);
        Assert.Equal(1, buttons["d"].GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, buttons["a"].GetComponent<ClickCounter>()!.Clicks);
    }

    [Fact]
    public void A_higher_layer_keeps_the_focus_while_it_shows_and_gives_it_back_when_it_goes()
    {
        var (host, buttons, navigator) = Grid(dialog: true);
        Assert.Same(buttons["e"], navigator.Focused);
        // "a" to "d" all lie above "e" on the screen, so Up would find a target if the lower layer
        // were reachable.
        Tap(host, Key.Up);
        Tap(host, Key.Tab);
        Assert.Same(buttons["e"], navigator.Focused);
        buttons["e"].GameObject.SetActive(false);
        host.RunFrame();
        Assert.Same(buttons["a"], navigator.Focused);
    }

    [Fact]
    public void Left_and_Right_can_be_left_to_the_scene_and_buttons_can_stay_out_of_the_focus()
    {
        // "a" lies directly left of "b", but Left must not move the focus. Down still works and
        // goes from "b" at (300,100) to "d" at (300,300).
        var (host, buttons, navigator) = Grid(leftRight: false);
        buttons["a"].Focusable = false;
        host.RunFrame();
        Assert.Same(buttons["b"], navigator.Focused);
        Tap(host, Key.Left);
        Assert.Same(buttons["b"], navigator.Focused);
        Tap(host, Key.Down);
        Assert.Same(buttons["d"], navigator.Focused);
    }

    [Fact]
    public void The_mouse_hovers_the_topmost_button_under_it_and_moving_onto_one_moves_the_focus()
    {
        var (host, buttons, navigator) = Grid();
        // Mouse y counts from the bottom edge and GUI y from the top, hence the subtraction. GUI
        // point (340,330) becomes pixel (382.5, 348.75), the middle of the 80 by 60 button at
        // (300,300).
        host.Input.MousePosition = new Vector2(340 * K, Height - 330 * K); // inside "d"
        host.RunFrame();
        Assert.True(buttons["d"].IsHovered);
        Assert.False(buttons["a"].IsHovered);
        Assert.Same(buttons["d"], navigator.Focused);
        // Keys move the focus away; the mouse standing still does not take it back.
        Tap(host, Key.Up);
        host.RunFrames(2);
        Assert.Same(buttons["b"], navigator.Focused);
        Assert.True(buttons["d"].IsHovered);
        // This is about (4, 636) in GUI units, clear of all the buttons. Leaving a button ends its
        // hover but does not take the focus from "b".
        host.Input.MousePosition = new Vector2(5, 5);
        host.RunFrame();
        Assert.False(buttons["d"].IsHovered);
        Assert.Same(buttons["b"], navigator.Focused);
    }

    [Fact]
    public void A_click_by_code_does_nothing_on_a_button_that_is_switched_off_or_not_interactable()
    {
        var (host, buttons, _) = Grid();
        buttons["a"].Interactable = false;
        buttons["a"].Click();
        buttons["b"].GameObject.SetActive(false);
        buttons["b"].Click();
        // "c" is the control: its one click shows that Click does reach OnClick, so the zeros for
        // the other two mean refusal.
        buttons["c"].Click();
        host.RunFrame();
        Assert.Equal((0, 0, 1), (buttons["a"].GetComponent<ClickCounter>()!.Clicks, buttons["b"].GetComponent<ClickCounter>()!.Clicks, buttons["c"].GetComponent<ClickCounter>()!.Clicks));
    }
}

/// <summary>The settings shipped beside the program: read once, every problem one log line, odd values left out.</summary>
public class SuppliedSettingsTests
{
    /// <summary>
    /// In the "too deep" row "Page" itself is well formed yet reads as empty, so excessive nesting
    /// rejects the whole file. A wrong type costs only its own entry, and "Other" from that file
    /// survives.
    /// </summary>
    public static TheoryData<string, string?, string, int> Files() => new()
    {
        // case, file contents (null: no file), value read under "Page", log lines
        { "good", "{\"Page\": \"https://x.example/\", \"Other\": \"1\"}", "https://x.example/", 0 },
        { "missing", null, "", 1 },
        { "truncated", "{\"Page\": \"https://x.ex", "", 1 },
        { "not an object", "[\"https://x.example/\"]", "", 1 },
        { "wrong type", "{\"Page\": 42, \"Other\": \"kept\"}", "", 1 },
        { "empty", "", "", 1 },
        { "too deep", "{\"Page\": \"a\", \"x\": [[[[[[[[[[1]]]]]]]]]]}", "", 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_bad_file_is_one_log_line_and_leaves_its_values_missing(string what, string? contents, string page, int lines)
    {
        var folder = Path.Combine(Path.GetTempPath(), "touchline-supplied-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SuppliedSettings.FileName);
        if (contents != null) File.WriteAllText(path, contents);
        var log = new DiagnosticLog();
        var settings = SuppliedSettings.Load(path, log);
        Assert.Equal(page, settings.GetString("Page"));
        // A plain equality check would show two numbers only; this message names the failing case
        // and prints what was logged.
        Assert.True(lines == log.RecentLines.Count, $"{what}: {string.Join(" | ", log.RecentLines)}");
        if (what == "wrong type") Assert.Equal("kept", settings.GetString("Other"));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_not_read()
    {
        var path = Path.Combine(Path.GetTempPath(), "touchline-supplied-big-" + Guid.NewGuid().ToString("N") + ".json");
        // The letters alone fill the limit and the JSON around them adds 12 bytes. The text is
        // valid JSON, so size is the only reason for "Page" to read as empty.
        File.WriteAllText(path, "{\"Page\": \"" + new string('a', SuppliedSettings.MaxBytes) + "\"}");
        var log = new DiagnosticLog();
        Assert.Equal("", SuppliedSettings.Load(path, log).GetString("Page"));
        Assert.Single(log.RecentLines);
        File.Delete(path);
    }

    [Fact]
    public void The_runtime_opens_a_supplied_address_only_through_the_url_opener_and_never_one_from_the_players_store()
    {
        var opened = new List<Uri>();
        // "Bad" is a well-formed address with a scheme other than web, and "Mine" exists only in
        // the player's store. Each must be refused with one log line, which makes the two counted
        // at the end.
        var supplied = SuppliedSettings.FromValues(new Dictionary<string, string> { ["Page"] = "https://x.example/p", ["Bad"] = "ftp://x.example/" });
        var host = Hosts.With(static _ => { }, options: new RuntimeOptions { UrlOpener = new Opener(opened), Supplied = supplied, InMemorySettings = true });
        var app = host.Runtime.App;
        host.Runtime.Settings.SetString("Mine", "https://player.example/");
        // Counted after set-up, so lines logged while the host started do not affect the result.
        int lines = host.Runtime.Log.RecentLines.Count;
        app.OpenSuppliedUrl("Page");
        app.OpenSuppliedUrl("Bad");
        app.OpenSuppliedUrl("Mine");
        Assert.Equal(new[] { new Uri("https://x.example/p") }, opened);
        Assert.Equal(2, host.Runtime.Log.RecentLines.Count - lines);
    }

    /// <summary>
    /// Records addresses in the test's own list instead of opening a browser.
    /// </summary>
    private sealed class Opener(List<Uri> opened) : IUrlOpener
    {
        public void Open(Uri address) => opened.Add(address);
    }
}

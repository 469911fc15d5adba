/*
 * Checks the immediate-mode GUI (buttons, groups, styles) and the UI elements that are laid out by
 * anchor and pivot. Button and clickable tests script a finger on the host, run frames and count
 * clicks; drawing tests use RunPass to capture the commands of one GUI pass and compare them in
 * order. Touches count y from the bottom while GUI rectangles count it from the top, so positions
 * go through At, which assumes a screen 720 pixels high.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

public class GuiTests
{
    private const int Height = 720;

    /// <summary>A touch position (origin bottom left) for a GUI point (origin top left).</summary>
    private static Vector2 At(float x, float y) => new(x, Height - y);

    /// <summary>Draws one button at (100,100) 200x50, optionally inside a group, and notes the frames of its clicks.</summary>
    public sealed class ButtonPanel : Component
    {
        public Rect? Group;
        public readonly List<long> ClickFrames = new();

        protected internal override void OnGUI()
        {
            if (Group is Rect g) Gui.BeginGroup(g);
            // The group's corner is subtracted because coordinates inside a group count from it;
            // the button thus stays at (100,100) on screen with or without a group.
            var origin = Group is Rect r ? new Vector2(r.X, r.Y) : Vector2.Zero;
            if (Gui.Button(new Rect(100 - origin.X, 100 - origin.Y, 200, 50), "Play")) ClickFrames.Add(Time.FrameCount);
            if (Group != null) Gui.EndGroup();
        }
    }

    private static (HeadlessHost, ButtonPanel) Panel(Rect? group = null)
    {
        var host = Hosts.With(rt => rt.CreateObject("panel").AddComponent<ButtonPanel>().Group = group);
        host.RunFrame();
        return (host, host.Get<ButtonPanel>()!);
    }

    /// <summary>
    /// The button covers 100 to 300 across and 100 to 150 down. In the last case the group ends at
    /// (120,110), so a finger at (150,120) is within the button's rectangle but outside its visible
    /// part, and must not click.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, Rect?, bool> Presses() => new()
    {
        // case, where the finger goes down, where it moves before lifting, a clipping group, whether it clicks
        { "press and release inside", At(150, 120), null, null, true },
        { "slide off before release", At(150, 120), At(400, 120), null, false },
        { "slide on from outside", At(50, 50), At(150, 120), null, false },
        { "edge of the button", At(100, 100), null, null, true },
        { "inside a group that shows it", At(150, 120), null, new Rect(50, 50, 400, 400), true },
        { "clipped away by its group", At(150, 120), null, new Rect(0, 0, 120, 110), false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_reports_a_click_in_the_pass_where_a_press_that_began_on_it_ends_on_it(string what, Vector2 down, Vector2? moveTo, Rect? group, bool clicks)
    {
        var (host, panel) = Panel(group);
        host.Input.Press(1, down);
        host.RunFrames(2);
        if (moveTo is Vector2 m) { host.Input.Move(1, m); host.RunFrame(); }
        host.Input.Release(1);
        host.RunFrame();
        // Read right after the frame that handled the release, so the click must fall in that very
        // frame and not a later one.
        long releaseFrame = host.Runtime.Time.FrameCount;
        host.RunFrames(2);
        Assert.True(clicks == (panel.ClickFrames.Count == 1), what);
        if (clicks) Assert.Equal(releaseFrame, panel.ClickFrames[0]);
        // The check above would let two clicks pass where none is expected; this one rules them
        // out.
        Assert.True(panel.ClickFrames.Count <= 1, what);
    }

    [Fact]
    public void Groups_offset_their_contents_and_clip_them_to_every_outer_group()
    {
        var host = Hosts.Empty();
        var tex = new Texture2D(2, 2);
        var commands = RunPass(host, g =>
        {
            g.BeginGroup(new Rect(10, 10, 100, 100));
            g.BeginGroup(new Rect(50, 50, 100, 100)); // sticks out of the outer group
            g.DrawTexture(new Rect(0, 0, 10, 10), tex);
            g.EndGroup();
            g.EndGroup();
            g.DrawTexture(new Rect(0, 0, 10, 10), tex);
        });
        Assert.Equal(new[] { GuiCommandKind.PushClip, GuiCommandKind.PushClip, GuiCommandKind.Texture, GuiCommandKind.PopClip, GuiCommandKind.PopClip, GuiCommandKind.Texture },
                     commands.ConvertAll(c => c.Kind));
        Assert.Equal(new Rect(10, 10, 100, 100), commands[0].Rect);
        // The inner group starts at 10 + 50 = 60 and would reach 160, but the outer one ends at
        // 110, which leaves 50 by 50.
        Assert.Equal(new Rect(60, 60, 50, 50), commands[1].Rect);
        Assert.Equal(new Rect(60, 60, 10, 10), commands[2].Rect);
        Assert.Equal(new Rect(0, 0, 10, 10), commands[5].Rect);
    }

    [Fact]
    public void A_group_left_open_is_closed_at_the_end_of_the_pass()
    {
        var host = Hosts.Empty();
        var commands = RunPass(host, g => g.BeginGroup(new Rect(0, 0, 10, 10)));
        Assert.Equal(GuiCommandKind.PopClip, commands[^1].Kind);
    }

    [Fact]
    public void A_styled_button_draws_its_textures_and_text_and_the_pressed_look_while_held()
    {
        var normal = new Texture2D(1, 1, "normal");
        var active = new Texture2D(1, 1, "active");
        var style = new GuiStyle { Normal = normal, Active = active, FontSize = 30 };
        var host = Hosts.Empty();
        var rect = new Rect(0, 0, 100, 100);
        var released = RunPass(host, g => g.Button(rect, "Go", style));
        Assert.Same(normal, released[0].Texture);
        Assert.Equal(("Go", 30), (released[1].Text, released[1].FontSize));

        // The finger stays down through both frames of the next pass, so the commands read back
        // are those of a held button.
        host.Input.Press(0, At(50, 50));
        var held = RunPass(host, g => g.Button(rect, "Go", style));
        Assert.Same(active, held[0].Texture);
    }

    /// <summary>Runs one frame whose GUI pass is the given drawing, and returns what it drew.</summary>
    private static List<GuiCommand> RunPass(HeadlessHost host, Action<ImmediateGui> draw)
    {
        // Each call adds its own object and destroys it at the end, so a test can run several
        // passes on one host without earlier drawings showing up in later ones.
        var drawer = host.Runtime.CreateObject("drawer").AddComponent<Drawer>();
        drawer.Draw = draw;
        host.RunFrame(); // Start
        host.RunFrame();
        // Copied before more frames run, so the result does not depend on what they do to the
        // runtime's list.
        var result = new List<GuiCommand>(host.Runtime.Gui.Commands);
        host.Runtime.Destroy(drawer.GameObject);
        host.RunFrame();
        return result;
    }

    private sealed class Drawer : Component
    {
        public Action<ImmediateGui>? Draw;
        protected internal override void OnGUI() => Draw?.Invoke(Gui);
    }

    // ---- UI elements ----------------------------------------------------------------------

    public sealed class ClickCounter : Component
    {
        public int Clicks;
        protected internal override void OnClick() => Clicks++;
    }

    private static ClickCounter Clickable(GameRuntime rt, string name, Vector2 offset, int order)
    {
        var go = rt.CreateObject(name);
        var c = go.AddComponent<UiClickable>();
        c.Anchor = Vector2.Zero;
        c.Pivot = Vector2.Zero;
        c.Offset = offset;           // GUI units for a 640-high screen
        c.Size = new Vector2(100, 100);
        c.Order = order;
        // The counter sits on the same object as the clickable, which is how the click reaches its
        // OnClick.
        return go.AddComponent<ClickCounter>();
    }

    [Theory]
    // press at, release at (GUI units of a 640-high screen), clicks on the back and on the front element
    [InlineData(50f, 50f, 50f, 50f, 1, 0)]    // only the back element is there
    [InlineData(150f, 150f, 150f, 150f, 0, 1)] // both overlap here: the front one takes it
    [InlineData(50f, 50f, 300f, 300f, 0, 0)]   // released elsewhere
    [InlineData(300f, 300f, 50f, 50f, 0, 0)]   // pressed elsewhere
    public void A_clickable_gives_its_object_a_click_when_the_press_and_its_release_both_land_on_it(float px, float py, float rx, float ry, int backClicks, int frontClicks)
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        // With anchor and pivot at zero, back covers 0 to 100 and front 100 to 200 on both axes,
        // in GUI units.
        var back = Clickable(rt, "back", new Vector2(0, 0), 0);
        var front = Clickable(rt, "front", new Vector2(100, 100), 1);
        host.RunFrame();
        // Converts GUI units to pixels: 720 / 640 = 1.125, so 50 units become 56.25 pixels.
        float k = Height / 640f;
        host.Input.Press(0, At(px * k, py * k));
        host.RunFrame();
        // The finger is moved before it is lifted because Release takes no position; what counts
        // is where the finger last was.
        host.Input.Move(0, At(rx * k, ry * k));
        host.RunFrame();
        host.Input.Release(0);
        host.RunFrame();
        Assert.Equal((backClicks, frontClicks), (back.Clicks, front.Clicks));
    }

    [Fact]
    public void Text_and_picture_elements_are_listed_for_drawing_while_enabled_in_order()
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        var label = rt.CreateObject("score").AddComponent<UiText>();
        label.Text = "0 - 0";
        // The label is created first but expected last, so the list cannot simply follow the order
        // of creation.
        label.Order = 2;
        var flag = rt.CreateObject("flag").AddComponent<UiImage>();
        flag.Sprite = new Sprite(new Texture2D(4, 2, "flag"));
        Assert.Equal(new UiElement[] { flag, label }, rt.Ui.Elements);
        // No frame runs between this and the check, so the list must drop the element at once.
        label.GameObject.SetActive(false);
        Assert.Equal(new UiElement[] { flag }, rt.Ui.Elements);
        // The sprite was given no name of its own and takes its texture's.
        Assert.Equal("flag", flag.Sprite.Name);
    }

    [Fact]
    public void An_element_rectangle_follows_its_anchor_and_scales_with_the_screen_height()
    {
        var host = Hosts.Empty(); // 1280 x 720
        var e = host.Runtime.CreateObject("e").AddComponent<UiText>();
        e.Anchor = new Vector2(1, 0);
        e.Pivot = new Vector2(1, 0);
        e.Offset = new Vector2(-10, 10);
        e.Size = new Vector2(100, 40);
        float k = 720 / 640f;
        // A pivot of 1 puts the right edge at the anchor plus the offset. With k = 1.125 that edge
        // lies at 1268.75 and the left one at 1156.25, and the size is 112.5 by 45.
        Assert.Equal(new Rect(1280 - 10 * k - 100 * k, 10 * k, 100 * k, 40 * k), e.ScreenRect);
    }
}

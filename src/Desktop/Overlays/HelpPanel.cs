using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

/// <summary>
/// The F1 panel: the key table in three columns (action, keyboard, pad), laid out from the widths
/// of its own texts and shrunk as a whole until it fits the window, so it reads at any size from
/// 640x480 up. Opaque, so nothing of the scene shows through it. Where the player has keys of
/// their own, those are shown (in gold, marked as theirs) instead of the table's defaults.
/// </summary>
internal sealed class HelpPanel
{
    public const string Title = "Controls (F1 to close)";
    private const string TouchAction = "Touch";
    private const string TouchKeys = "Left mouse button (press, drag, release)";
    public const string OwnMark = " (yours)";
    private const float BaseFont = 15f, TitleFont = 19f;
    private static readonly RColor Back = new(12, 20, 30, 250);

    private readonly TextRenderer text;
    private readonly DesktopControls? controls;
    private readonly string[] keys = new string[KeyMap.All.Length + 1];
    private readonly string[] pads = new string[KeyMap.All.Length + 1];
    private readonly bool[] ownKeys = new bool[KeyMap.All.Length + 1];
    private readonly bool[] ownPads = new bool[KeyMap.All.Length + 1];
    private int laidOutWidth = -1, laidOutHeight = -1, laidOutVersion = -1;

    public HelpPanel(TextRenderer text, DesktopControls? controls = null)
    {
        this.text = text;
        this.controls = controls;
        Texts();
    }

    /// <summary>The keys' and pads' cells, the player's own where they differ from the defaults.</summary>
    private void Texts()
    {
        keys[0] = TouchKeys;
        pads[0] = "";
        for (int r = 1; r < Rows; r++)
        {
            var b = KeyMap.All[r - 1];
            ownKeys[r] = controls != null && controls.KeysChanged(b);
            ownPads[r] = controls != null && controls.PadChanged(b);
            keys[r] = ownKeys[r] ? controls!.KeysText(b) + OwnMark : b.KeysText;
            pads[r] = ownPads[r] ? controls!.PadText(b) + OwnMark : b.PadText;
        }
    }

    /// <summary>The panel and every text cell of the last layout (window pixels); the cells hold their measured text.</summary>
    public Rect Panel { get; private set; }
    public Rect TitleCell { get; private set; }
    public Rect[] Cells { get; } = new Rect[(KeyMap.All.Length + 1) * 3];
    public float FontSize { get; private set; }

    private static string ActionOf(int row) => row == 0 ? TouchAction : KeyMap.All[row - 1].Action;
    /// <summary>What a row's keys and pad cells say.</summary>
    public string KeysOf(int row) => keys[row];
    public string PadOf(int row) => pads[row];
    private static int Rows => KeyMap.All.Length + 1;

    public void Layout(int width, int height)
    {
        int version = controls?.Version ?? 0;
        if (version != laidOutVersion)
        {
            laidOutVersion = version;
            laidOutWidth = -1;
            Texts();
        }
        if (width == laidOutWidth && height == laidOutHeight) return;
        laidOutWidth = width;
        laidOutHeight = height;
        float s = height / ScreenInfo.GuiUnitsHigh;
        float font = BaseFont * s;
        for (int pass = 0; pass < 4; pass++)
        {
            float k = LayoutAt(font, font * TitleFont / BaseFont, width, height);
            if (k >= 1f) break;
            font *= k * 0.98f;
        }
        FontSize = font;
    }

    /// <summary>Lays the panel out at a font size; returns the factor it would have to shrink by to fit (1 or more: it fits).</summary>
    private float LayoutAt(float font, float titleFont, int width, int height)
    {
        float actionW = 0, keysW = 0, padW = 0;
        for (int r = 0; r < Rows; r++)
        {
            actionW = MathF.Max(actionW, text.Measure(ActionOf(r), font).X);
            keysW = MathF.Max(keysW, text.Measure(KeysOf(r), font).X);
            padW = MathF.Max(padW, text.Measure(PadOf(r), font).X);
        }
        var titleSize = text.Measure(Title, titleFont);
        float gap = font * 1.4f, margin = font * 1.2f, rowH = font * 1.65f;
        float contentW = MathF.Max(actionW + gap + keysW + gap + padW, titleSize.X);
        float panelW = contentW + 2 * margin;
        float panelH = margin + titleSize.Y * 1.6f + Rows * rowH + margin;
        float x = (width - panelW) / 2, y = (height - panelH) / 2;
        Panel = new Rect(x, y, panelW, panelH);
        TitleCell = new Rect(x + (panelW - titleSize.X) / 2, y + margin, titleSize.X, titleSize.Y);
        float ry = y + margin + titleSize.Y * 1.6f;
        for (int r = 0; r < Rows; r++, ry += rowH)
        {
            float cx = x + margin;
            Cells[r * 3] = Cell(cx, ry, rowH, ActionOf(r), font);
            Cells[r * 3 + 1] = Cell(cx + actionW + gap, ry, rowH, KeysOf(r), font);
            Cells[r * 3 + 2] = Cell(cx + actionW + gap + keysW + gap, ry, rowH, PadOf(r), font);
        }
        return MathF.Min(width * 0.96f / panelW, height * 0.96f / panelH);
    }

    private Rect Cell(float x, float y, float rowH, string s, float font)
    {
        var m = text.Measure(s, font);
        return new Rect(x, y + (rowH - m.Y) / 2, m.X, m.Y);
    }

    public void Draw(int width, int height)
    {
        Layout(width, height);
        Raylib.DrawRectangleRounded(RaylibRenderer.ToRaylib(Panel), 0.04f, 8, Back);
        var white = PColor.White;
        var grey = new PColor(0.78f, 0.83f, 0.88f);
        var gold = new PColor(1f, 0.82f, 0.25f);
        text.Draw(Title, TitleCell, FontSize * TitleFont / BaseFont, TextAnchor.UpperLeft, white);
        for (int r = 0; r < Rows; r++)
        {
            text.Draw(ActionOf(r), Cells[r * 3], FontSize, TextAnchor.UpperLeft, white);
            text.Draw(KeysOf(r), Cells[r * 3 + 1], FontSize, TextAnchor.UpperLeft, ownKeys[r] ? gold : grey);
            text.Draw(PadOf(r), Cells[r * 3 + 2], FontSize, TextAnchor.UpperLeft, ownPads[r] ? gold : grey);
        }
    }
}

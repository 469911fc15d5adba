/*
 * Builds the interface for a match's statistics and leaves the behaviour to the components it
 * attaches. AddToFullTime extends an existing full-time dialog and calls Build for the statistics
 * screen, which is a root object of its own and starts switched off. The parts are joined by
 * direct references: the opening button and the Back button both hold the same StatisticsScreen,
 * so the screen has to exist before either is wired. AddObserver is a separate call that neither
 * of the other two makes.
 */
using System.Numerics;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The match's statistics: the observer that counts them, the full-time dialog's line of the main
/// numbers, and under the dialog a strip with the Statistics and Save replay buttons, the screen
/// the first opens and the line where the second says what it saved.
/// </summary>
public static class StatisticsScreenBuilder
{
    public const string ScreenName = "StatisticsScreen";
    /// <summary>
    /// Lowest drawing order of the screen: the blocker takes 70, the panel and row stripes 71, the
    /// texts and buttons 72.
    /// </summary>
    private const int Order = 70;
    /// <summary>
    /// Offsets count from the centre with y growing downwards, so the title at -250 is near the top
    /// and Back at 244 near the bottom.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The observer, created after everything it watches.</summary>
    public static MatchStatisticsObserver AddObserver(GameRuntime runtime) =>
        runtime.CreateObject("MatchStatistics").AddComponent<MatchStatisticsObserver>();

    /// <summary>The full-time dialog's additions; <paramref name="buttonOrder"/> is its buttons' order, so the focus moves among all of them.</summary>
    public static StatisticsScreen AddToFullTime(GameRuntime runtime, GameObject matchEnd, int buttonOrder)
    {
        var t = matchEnd.Transform;
        // Starts empty; the FullTimeSummary on the label's own object is there to fill it. Its
        // order, one below the buttons, is also one above the strip.
        var summary = MenuKit.Label(runtime, t, "MatchEndStatisticsLine", "", Middle, new Vector2(0, 52), new Vector2(440, 26), 17, MenuKit.Soft, buttonOrder - 1);
        summary.GameObject.AddComponent<FullTimeSummary>();

        // Built before the strip because the STATISTICS button needs the screen to point at.
        var screen = Build(runtime);
        // Centred at 218 and 100 high, the strip spans 168 to 268. The buttons (176 to 220) and
        // the message line (232 to 256) both fit inside, so moving one means checking the others.
        MenuKit.Panel(runtime, t, "MatchEndStrip", Middle, new Vector2(0, 218), new Vector2(640, 100), new Color(0.02f, 0.03f, 0.05f, 0.94f), buttonOrder - 2, 12f);
        var size = new Vector2(190, 44);
        var open = MenuKit.PlainButton(runtime, t, "StatisticsButton", "STATISTICS", Middle, new Vector2(-105, 198), size, buttonOrder, MenuKit.Grey, MenuKit.GreyLit, 20);
        open.AddComponent<StatisticsButton>().screen = screen;
        var save = MenuKit.PlainButton(runtime, t, "SaveReplayButton", "SAVE REPLAY", Middle, new Vector2(105, 198), size, buttonOrder, MenuKit.Grey, MenuKit.GreyLit, 20);
        // Wide enough for the file's whole path.
        var message = MenuKit.Label(runtime, t, "SaveReplayMessage", "", Middle, new Vector2(0, 244), new Vector2(620, 24), 13, MenuKit.Gold, buttonOrder - 1);
        // The save button writes its result into this label, which is why the label is made first.
        save.AddComponent<ReplaySaveButton>().message = message;
        return screen;
    }

    /// <summary>The statistics screen, closed, with Back and (when the match's goals were kept) Watch goals.</summary>
    public static StatisticsScreen Build(GameRuntime runtime)
    {
        var root = runtime.CreateObject(ScreenName);
        var t = root.Transform;
        MenuKit.Blocker(runtime, t, Order, new Color(0f, 0f, 0f, 0.55f));
        // Ink is forced to full opacity so that the dialog behind does not show through the
        // figures.
        MenuKit.Panel(runtime, t, "StatisticsBack", Middle, Vector2.Zero, new Vector2(PanelWidth, 580), MenuKit.Ink with { A = 1f }, Order + 1);
        MenuKit.Headline(runtime, t, "StatisticsTitle", "MATCH STATISTICS", Middle, new Vector2(0, -250), new Vector2(500, 50), 36, MenuKit.Gold, Order + 2);
        var screen = root.AddComponent<StatisticsScreen>();

        const float side = 250f;
        var cell = new Vector2(220, 34);
        // These labels start blank and are handed to the screen, which owns their text from here
        // on.
        screen.userName = MenuKit.Label(runtime, t, "StatisticsUserName", "", Middle, new Vector2(-side, -196), new Vector2(240, 36), 22, Color.White, Order + 2);
        screen.score = MenuKit.Label(runtime, t, "StatisticsScore", "", Middle, new Vector2(0, -196), new Vector2(160, 40), 30, MenuKit.Gold, Order + 2);
        screen.computerName = MenuKit.Label(runtime, t, "StatisticsComputerName", "", Middle, new Vector2(side, -196), new Vector2(240, 36), 22, Color.White, Order + 2);
        float y = -150;
        // Row i sits at -150 + 34 * i, so row 2 is at -82. The cells are stored under the same
        // index as Rows, which is what ties a figure to its label; userCells and computerCells
        // need a slot for every row. After the loop y is one step past the last row, and the goals
        // heading and lines are placed from there, so an added row pushes them down.
        for (int i = 0; i < StatisticsScreen.Rows.Length; i++, y += 34)
        {
            var kind = StatisticsScreen.Rows[i];
            // Stripes are 30 high on a step of 34, leaving a gap of 4, and even rows are slightly
            // brighter to lead the eye across.
            MenuKit.Panel(runtime, t, "StatisticsRow" + kind, Middle, new Vector2(0, y), new Vector2(700, 30), new Color(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.02f), Order + 1, 6f);
            MenuKit.Label(runtime, t, "Statistics" + kind + "Label", StatisticsScreen.Label(kind), Middle, new Vector2(0, y), new Vector2(300, 30), 18, MenuKit.Soft, Order + 2);
            screen.userCells[i] = MenuKit.Label(runtime, t, "Statistics" + kind + "User", "", Middle, new Vector2(-side, y), cell, 22, Color.White, Order + 2);
            screen.computerCells[i] = MenuKit.Label(runtime, t, "Statistics" + kind + "Computer", "", Middle, new Vector2(side, y), cell, 22, Color.White, Order + 2);
        }
        // The goals under their own heading, up to three lines a side, each line shrunk to its box if need be.
        MenuKit.Label(runtime, t, "StatisticsGoalsLabel", "GOALS", Middle, new Vector2(0, y), new Vector2(300, 30), 18, MenuKit.Soft, Order + 2);
        var goals = new Vector2(GoalLineWidth, 22);
        for (int line = 0; line < StatisticsScreen.GoalLines; line++)
        {
            // The first line has no number and the next ones count from 2: StatisticsUserGoals,
            // StatisticsUserGoals2, StatisticsUserGoals3.
            string suffix = line == 0 ? "" : (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            float lineY = y + 26 + 22 * line;
            screen.userGoals[line] = GoalLine(runtime, t, "StatisticsUserGoals" + suffix, new Vector2(-GoalLineCentre, lineY), goals);
            screen.computerGoals[line] = GoalLine(runtime, t, "StatisticsComputerGoals" + suffix, new Vector2(GoalLineCentre, lineY), goals);
        }

        // Takes the first focus when the screen's buttons are navigated, ahead of Watch goals.
        var back = MenuKit.PlainButton(runtime, t, "StatisticsBackButton", "BACK", Middle, new Vector2(115, 244), new Vector2(200, 46), Order + 2, MenuKit.Green, MenuKit.GreenLit, 22, focusFirst: true);
        var watch = MenuKit.PlainButton(runtime, t, "WatchGoalsButton", "WATCH GOALS", Middle, new Vector2(-115, 244), new Vector2(200, 46), Order + 2, MenuKit.Grey, MenuKit.GreyLit, 22);
        watch.AddComponent<WatchGoalsButton>();
        // The button is made whether or not there are goals to watch; the screen gets the
        // reference so that it can act on it.
        screen.watchGoals = watch;
        // The same component as on the opening button; close is what turns it round.
        var closer = back.AddComponent<StatisticsButton>();
        closer.screen = screen;
        closer.close = true;
        // Last, once all the references are set. The contents hang under this root, so they go on
        // and off with it.
        root.SetActive(false);
        return screen;
    }

    public const float PanelWidth = 760f;
    private const float GoalLineWidth = 330f;
    /// <summary>
    /// With a width of 330, a line centred at 200 runs from 35 to 365: clear of the other side's
    /// line, and 15 short of the panel's edge at 380.
    /// </summary>
    private const float GoalLineCentre = 200f;

    private static UiText GoalLine(GameRuntime runtime, Transform t, string name, Vector2 at, Vector2 size)
    {
        var text = MenuKit.Label(runtime, t, name, "", Middle, at, size, 17, Color.White, Order + 2);
        text.BestFit = true;
        return text;
    }
}

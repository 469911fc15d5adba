using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The window's side of a goal's action replay: while it is on the screen the game's frames do not
/// run (its time stands still and the recording goes on after it as if nothing had been shown) and
/// the window's keys still work; and the statistics screen's "Watch goals", which shows every goal
/// of the match once the frame of the click is over.
/// </summary>
internal sealed class GoalReplayShowing : Touchline.Game.Frontend.IGoalReplays
{
    private readonly DesktopHost host;
    private bool watchGoalsAsked;

    public GoalReplayShowing(DesktopHost host) { this.host = host; }

    public ActionReplayScreen Screen { get; } = new();

    /// <summary>Whether a goal's action replay is on the screen now (the game stands still meanwhile).</summary>
    public bool Showing => Screen.Showing;

    public void WatchGoals() => watchGoalsAsked = true;

    /// <summary>After a game frame: a goal kept in it shows at once, and so do the goals asked for during it.</summary>
    public void AfterGameFrame(GameRuntime runtime)
    {
        Screen.AfterFrame(runtime);
        if (watchGoalsAsked)
        {
            watchGoalsAsked = false;
            ShowAllGoals(runtime);
        }
    }

    /// <summary>A frame of the goal's action replay, drawn; true when it is over after this frame.</summary>
    public bool Step(float dt, RaylibRenderer renderer, GameRuntime runtime)
    {
        Screen.Step(dt);
        bool over = !Screen.Showing;
        Draw(renderer, runtime);
        return over;
    }

    /// <summary>F12 and F11 while it shows (the game, which reads the other keys, does not run).</summary>
    public void HandleKeys()
    {
        if (Screen.WentDown(Key.F12)) host.RequestScreenshot();
        if (Screen.WentDown(Key.F11)) host.ToggleFullScreen();
    }

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        renderer.Picture = Screen.Show != null ? Screen : null;
        try { renderer.Draw(runtime); }
        finally { renderer.Picture = null; }
    }

    /// <summary>Shows every goal of the match under way (or just played) one after another; false when there are none to show.</summary>
    public bool ShowAllGoals(GameRuntime runtime)
    {
        var parts = runtime.FindComponent<Touchline.Game.Decor.ActionReplay>();
        var clips = new List<Touchline.Game.Decor.PoseClip>();
        for (int i = 0; i < Touchline.Game.Decor.GoalClips.Count; i++) clips.Add(Touchline.Game.Decor.GoalClips.At(i));
        if (parts == null || clips.Count == 0) return false;
        Screen.Begin(clips, parts);
        return true;
    }
}

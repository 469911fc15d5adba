using System.Text;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>What one soak match came to.</summary>
public sealed class SoakOutcome
{
    public required SoakScript Script;
    public required long Frames;
    public required int Goals;
    public required int OffPitchHandled;
    public required int CentreSpotRestarts;
    public required bool ReachedFullTime;
    public required SoakRestarts Restarts;
    public required bool Clean;
    public required Dictionary<SoakFailure, (int Frame, string What)> Failures;

    public string Describe()
    {
        var text = new StringBuilder();
        text.Append($"seed {Script.Seed} {Script.User}: {Frames} frames, {Goals} goals, full time {ReachedFullTime}");
        foreach (var (kind, (frame, what)) in Failures) text.Append($"; {kind} at frame {frame}: {what}");
        return text.ToString();
    }
}

/// <summary>
/// Plays one whole quick match headless, as the game runs it (start-up, title, both halves to
/// full time), with a soak user at the controls and the soak referee watching every frame; or
/// plays a recorded script again, input for input. The game keeps process-wide state, so one
/// match runs at a time in a process (or in an assembly load context of its own).
/// </summary>
public static class SoakMatch
{
    public static SoakOutcome Play(int seed, SoakUserKind user, SoakRules rules, bool quickHalves = true, int difficulty = 0) =>
        Run(new SoakScript { Seed = seed, User = user, QuickHalves = quickHalves, Difficulty = difficulty }, rules, replay: false);

    public static SoakOutcome Replay(SoakScript script, SoakRules rules) => Run(script, rules, replay: true);

    private static SoakOutcome Run(SoakScript script, SoakRules rules, bool replay)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(script.QuickHalves), seed: script.Seed);
        var runtime = host.Runtime;
        runtime.Settings.SetInt(StoredKeys.DesktopDifficulty, script.Difficulty);
        var referee = new SoakReferee(runtime, rules);
        var user = replay ? null : new SoakUser(script.User, script.Seed, runtime);
        var emitted = new List<SoakInput>();
        int next = 0;
        int frame = 0;
        try
        {
            host.Open(GameScenes.StartUp);
            if (!host.RunUntil(() => runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600))
                referee.Fail(SoakFailure.NoKickOff, 0, "the start-up scene never opened the main menu", fatal: true);
            else MenuWalk.IntoMatchByEnter(host);
            for (; frame < rules.MaxFrames && !referee.Fatal && !referee.ReachedFullTime; frame++)
            {
                if (replay)
                {
                    while (next < script.Inputs.Count && script.Inputs[next].Frame == frame) script.Inputs[next++].ApplyTo(host.Input);
                }
                else
                {
                    emitted.Clear();
                    user!.BeforeFrame(frame, emitted);
                    foreach (var input in emitted)
                    {
                        input.ApplyTo(host.Input);
                        script.Inputs.Add(input);
                    }
                }
                try
                {
                    host.RunFrame();
                }
                catch (Exception ex)
                {
                    referee.Fail(SoakFailure.Exception, frame, ex.ToString().Split('\n')[0] + " " + FirstGameFrame(ex), fatal: true);
                    break;
                }
                referee.AfterFrame(frame);
            }
            if (!referee.ReachedFullTime && !referee.Fatal) referee.OutOfFrames(frame);
        }
        catch (Exception ex)
        {
            referee.Fail(SoakFailure.Exception, frame, ex.ToString().Split('\n')[0], fatal: true);
        }
        if (!replay)
            foreach (var (kind, (at, what)) in referee.Failures) script.Notes.Add($"{kind} at frame {at}: {what}");
        return new SoakOutcome
        {
            Script = script,
            Frames = referee.Frames,
            Goals = referee.Goals,
            OffPitchHandled = referee.OffPitchHandled,
            CentreSpotRestarts = referee.CentreSpotRestarts,
            ReachedFullTime = referee.ReachedFullTime,
            Restarts = referee.Restarts,
            Clean = referee.Clean,
            Failures = referee.Failures,
        };
    }

    private static string FirstGameFrame(Exception ex)
    {
        foreach (var line in ex.ToString().Split('\n'))
            if (line.Contains("Touchline.Game.", StringComparison.Ordinal)) return line.Trim();
        return "";
    }

    /// <summary>The user kind for the n-th match of a mixed soak: random, scripted and idle in turn.</summary>
    public static SoakUserKind UserFor(int n) => (n % 3) switch { 0 => SoakUserKind.Random, 1 => SoakUserKind.Scripted, _ => SoakUserKind.Idle };

    /// <summary>Writes a failed match's script where a replay can find it; returns the file.</summary>
    public static string Save(SoakOutcome outcome, string folder)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"soak-{outcome.Script.Seed}-{outcome.Script.User}.txt");
        File.WriteAllText(file, outcome.Script.Write());
        return file;
    }
}

/// <summary>
/// Plain-text results for a soak run whose matches live in other load contexts: only strings
/// cross between them. One line per match: seed, user, frames, goals, full time, clean, the
/// failure kinds, the restart counts, the description, and for a failed match its script after a form feed.
/// </summary>
public static class SoakReport
{
    public static string[] PlayMany(int firstSeed, int count, int stride)
    {
        var rules = SoakRules.ForCurrentGame();
        var lines = new string[count];
        for (int i = 0; i < count; i++)
        {
            int seed = firstSeed + i * stride;
            var o = SoakMatch.Play(seed, SoakMatch.UserFor(seed), rules);
            var kinds = string.Join(",", o.Failures.Keys);
            lines[i] = $"{seed}\t{o.Script.User}\t{o.Frames}\t{o.Goals}\t{o.ReachedFullTime}\t{o.Clean}\t{kinds}\t{o.Restarts.Write()}\t{o.Describe()}"
                + (o.Failures.Count > 0 ? "\f" + o.Script.Write() : "");
        }
        return lines;
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Touchline.Game;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// Durability of the cup's results: `dotnet run -c Release --project bench -- cupkill [kills]`.
/// A worker process plays cup matches for ever in one settings folder (the bracket, the second
/// half of the current match with a scripted score, full time, the main-menu button, the closing
/// scene when a cup ends, then the next cup). Before each frame that saves it prints the cup it
/// expects on disk after that save ("W"), and after the frame the cup it saved ("A"). The harness
/// kills it with SIGKILL after a random delay, then reads the settings file: it must parse, hold a
/// cup the bracket can open, and be either the last saved cup or the one the interrupted save was
/// writing. Then the next worker carries on from that file.
/// </summary>
public static class CupKillBench
{
    private static readonly string[] IntKeys = BuildIntKeys();

    private static string[] BuildIntKeys()
    {
        var keys = new List<string> { StoredKeys.HasPendingCup, StoredKeys.playerTeamIndex, StoredKeys.matchNumber, StoredKeys.cupReplayMatch };
        for (int n = 1; n <= StoredKeys.CupMatches; n++)
        {
            keys.Add(StoredKeys.MatchTeamIndex(n));
            keys.Add(StoredKeys.MatchScore1(n));
            keys.Add(StoredKeys.MatchScore2(n));
        }
        return keys.ToArray();
    }

    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 200;
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var folder = Path.Combine(Path.GetTempPath(), "touchline-cupkill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(12345);
        string durable = "none";
        int before = 0, after = 0, idle = 0, failures = 0, saves = 0, leftTemp = 0, cupsEnded = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < kills; i++)
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "cupkill-worker", folder, i.ToString() }) start.ArgumentList.Add(a);
            var lines = new List<string>();
            using var worker = Process.Start(start)!;
            worker.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            worker.BeginOutputReadLine();
            // It starts up in about a second, then saves a result every 50 ms or so: kill it somewhere in that work.
            WaitForLine(lines, "ready", 20_000);
            Thread.Sleep(random.Next(900, 1900));
            worker.Kill();
            worker.WaitForExit();
            worker.WaitForExit(); // drains the output
            string[] seen;
            lock (lines) seen = lines.ToArray();

            string lastSaved = durable, pending = "";
            foreach (var line in seen)
            {
                if (line.StartsWith("W ")) pending = line[2..];
                else if (line.StartsWith("A "))
                {
                    lastSaved = line[2..];
                    pending = "";
                    saves++;
                    if (lastSaved.Contains("HasPendingCup=0")) cupsEnded++;
                }
            }
            var file = Path.Combine(folder, SettingsStore.FileName);
            if (File.Exists(file + ".tmp")) leftTemp++;
            string onDisk, problem;
            try
            {
                onDisk = File.Exists(file) ? SignatureOfFile(File.ReadAllBytes(file)) : "none";
                problem = onDisk == "none" ? "" : Invalid(onDisk);
            }
            catch (JsonException ex)
            {
                onDisk = "unparsable";
                problem = "the settings file does not parse: " + ex.Message;
            }
            string outcome;
            if (problem != "") outcome = "FAIL " + problem;
            else if (pending != "" && onDisk == pending) outcome = "after";
            else if (onDisk == lastSaved) outcome = pending != "" ? "before" : "idle";
            else outcome = "FAIL neither the last saved cup nor the one being saved";
            switch (outcome)
            {
                case "after": after++; break;
                case "before": before++; break;
                case "idle": idle++; break;
                default:
                    failures++;
                    Console.WriteLine($"kill {i}: {outcome}\n  on disk: {onDisk}\n  saved:   {lastSaved}\n  saving:  {pending}");
                    break;
            }
            durable = onDisk;
        }
        Console.WriteLine($"cupkill: {kills} SIGKILLs in {watch.Elapsed.TotalSeconds:F0} s; {saves} results and closings saved between them, {cupsEnded} cups ended");
        Console.WriteLine($"  killed while a save was in flight: {before + after} (file held the cup before it: {before}, after it: {after})");
        Console.WriteLine($"  killed between saves: {idle} (file held the last saved cup)");
        Console.WriteLine($"  a half-written temporary file left beside the settings: {leftTemp} times (ignored by the store, replaced at the next save)");
        Console.WriteLine($"  failures: {failures}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }

    private static void WaitForLine(List<string> lines, string text, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            lock (lines) if (lines.Contains(text)) return;
            Thread.Sleep(2);
        }
    }

    /// <summary>The worker: plays cup matches in the folder until it is killed.</summary>
    public static int Worker(string[] args)
    {
        string folder = args[0];
        int seed = int.Parse(args[1]);
        ProcessState.Reset();
        var scenes = GameScenes.CreateRegistry(quickHalf: true);
        scenes.Add(GameScenes.MatchScene, runtime => MatchSceneBuilder.Build(runtime, quickHalf: true, withSides: false));
        var host = new HeadlessHost(scenes, seed, new RuntimeOptions { SettingsFolder = folder, Supplied = SuppliedSettings.Empty() });
        var store = host.Runtime.Settings;
        var random = new Random(seed);
        var manager = GameManager.SharedObject();
        Console.Out.Flush();
        Console.WriteLine("ready");
        while (true)
        {
            if (!MatchesSceneController.HasPendingCup(store)) TeamSelectionController.teamIndex = random.Next(32);
            manager.isQuickMatch = false;
            host.Open(GameScenes.MatchesScene);
            host.RunFrames(2);
            int match = store.GetInt(StoredKeys.matchNumber);
            if (match >= 1 && match <= StoredKeys.CupMatches)
            {
                manager.IsFirstHalf = false;
                host.Open(GameScenes.MatchScene);
                host.RunFrame();
                int us = random.Next(4), them = random.Next(4);
                manager.playerTeamGoals = us;
                manager.opponentTeamGoals = them;
                manager.GameTime = InitGame.HalfLength + 1;
                var expected = SettingsStore.InMemory(host.Runtime.Log);
                foreach (var key in IntKeys) expected.SetInt(key, store.GetInt(key));
                expected.SetString(StoredKeys.message, store.GetString(StoredKeys.message));
                CupResult.Record(expected, match, us, them);
                Say("W " + Signature(expected));
                // Full time comes up, and the result is recorded and saved as its dialog shows.
                host.RunUntil(() => InitGame.matchcomplete, 100);
                host.RunFrame();
                Say("A " + Signature(store));
                host.RunFrames(2);
                PressMainMenu(host);
            }
            else
            {
                // A cup over whose closing scene never opened: the bracket's button leads there.
                host.Open(GameScenes.FinalCeleberation);
                store.SetInt(StoredKeys.HasPendingCup, 0);
            }
            if (host.Runtime.Scenes.ActiveSceneName == GameScenes.FinalCeleberation)
            {
                Say("W " + Signature(store));
                host.RunFrame();
                Say("A " + Signature(store));
                PressMainMenu(host);
            }
        }
    }

    private static void PressMainMenu(HeadlessHost host)
    {
        foreach (var obj in host.Runtime.Objects)
        {
            var button = obj.GetComponent<ButtonAction>();
            if (button != null && button.buttonType == Buttons.MainMenu && obj.ActiveInHierarchy)
            {
                button.Act();
                break;
            }
        }
        host.RunFrame();
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private static string Signature(SettingsStore store)
    {
        var text = new StringBuilder();
        foreach (var key in IntKeys) text.Append(key).Append('=').Append(store.GetInt(key)).Append(';');
        text.Append("message=").Append(store.GetString(StoredKeys.message));
        return text.ToString();
    }

    private static string SignatureOfFile(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        var text = new StringBuilder();
        foreach (var key in IntKeys)
            text.Append(key).Append('=').Append(root.TryGetProperty(key, out var v) ? v.GetInt32() : 0).Append(';');
        text.Append("message=").Append(root.TryGetProperty(StoredKeys.message, out var m) ? m.GetString() : "");
        return text.ToString();
    }

    /// <summary>Why the bracket could not open this cup ("" when it can).</summary>
    private static string Invalid(string signature)
    {
        var values = new Dictionary<string, int>();
        foreach (var part in signature.Split(';'))
        {
            var kv = part.Split('=', 2);
            if (kv.Length == 2 && int.TryParse(kv[1], out var n)) values[kv[0]] = n;
        }
        if (values[StoredKeys.HasPendingCup] != 1) return "";
        int user = values[StoredKeys.playerTeamIndex], match = values[StoredKeys.matchNumber];
        if (match < 1 || match > StoredKeys.CupMatches + 1) return $"match number {match}";
        var teams = new HashSet<int> { user };
        int played = 0;
        for (int n = 1; n <= StoredKeys.CupMatches; n++)
        {
            int team = values[StoredKeys.MatchTeamIndex(n)];
            if (team < 0 || team > 31 || !teams.Add(team)) return $"opponent {n} is {team}";
            int a = values[StoredKeys.MatchScore1(n)], b = values[StoredKeys.MatchScore2(n)];
            bool unplayed = a == -1 && b == -1;
            if (!unplayed && (a < 0 || b < 0)) return $"match {n} has half a score";
            if (!unplayed && played != n - 1) return $"match {n} is played after an unplayed one";
            if (!unplayed) played = n;
        }
        // A cup under way has played every match before the current one and none after it.
        if (match <= StoredKeys.CupMatches && played != match - 1) return $"current match {match} after {played} played";
        return "";
    }
}

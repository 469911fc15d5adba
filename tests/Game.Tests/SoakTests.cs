using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using Touchline.Soak;
using Xunit.Abstractions;

namespace Touchline.Game.Tests;

/// <summary>
/// Whole quick matches of random, scripted and idle users, seeded, with the soak referee checking
/// every frame. The game keeps process-wide state, so the matches run side by side each in a load
/// context of its own (its own copy of the game, the runtime and the physics), one worker a core.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Matches = 300;

    /// <summary>Loads the game's assemblies afresh; everything else comes from the test's own context.</summary>
    private sealed class Isolated(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || !(name.Name.StartsWith("Touchline.", StringComparison.Ordinal) || name.Name.StartsWith("Jitter2", StringComparison.Ordinal))) return null;
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    private static string[] PlayInIsolation(int firstSeed, int count, int stride)
    {
        var folder = Path.GetDirectoryName(typeof(SoakTests).Assembly.Location)!;
        var context = new Isolated(folder);
        try
        {
            var tests = context.LoadFromAssemblyName(typeof(SoakTests).Assembly.GetName());
            var play = tests.GetType(typeof(SoakReport).FullName!)!.GetMethod(nameof(SoakReport.PlayMany))!;
            return (string[])play.Invoke(null, new object[] { firstSeed, count, stride })!;
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void Hundreds_of_quick_matches_of_random_scripted_and_idle_users_all_reach_full_time_with_nothing_a_referee_would_object_to()
    {
        int workers = Math.Clamp(Environment.ProcessorCount, 1, 16);
        var watch = Stopwatch.StartNew();
        var results = new string[workers][];
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            int count = Matches / workers + (worker < Matches % workers ? 1 : 0);
            threads[w] = new Thread(() => results[worker] = PlayInIsolation(1 + worker, count, workers), 16 * 1024 * 1024);
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();

        long frames = 0;
        int goals = 0, fullTime = 0;
        var kinds = new Dictionary<string, int>();
        var restarts = new int[SoakRestarts.Names.Length];
        var byUser = new Dictionary<string, int[]>();
        float longestStoppage = 0f;
        string longestWhere = "";
        var failed = new List<string>();
        var folder = Path.Combine(Path.GetTempPath(), "touchline-soak-failures");
        foreach (var line in results.SelectMany(r => r))
        {
            var (summary, script) = line.IndexOf('\f') is var cut and >= 0 ? (line[..cut], line[(cut + 1)..]) : (line, "");
            var f = summary.Split('\t');
            frames += long.Parse(f[2]);
            goals += int.Parse(f[3]);
            if (bool.Parse(f[4])) fullTime++;
            foreach (var kind in f[6].Split(',', StringSplitOptions.RemoveEmptyEntries)) kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            var (counts, stoppage) = SoakRestarts.Read(f[7]);
            if (!byUser.TryGetValue(f[1], out var mine)) byUser[f[1]] = mine = new int[counts.Length];
            for (int i = 0; i < counts.Length; i++) { restarts[i] += counts[i]; mine[i] += counts[i]; }
            if (stoppage > longestStoppage) (longestStoppage, longestWhere) = (stoppage, $"seed {f[0]} {f[1]}");
            if (script.Length == 0) continue;
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, $"soak-{f[0]}-{f[1]}.txt");
            File.WriteAllText(file, script);
            if (!bool.Parse(f[5])) failed.Add($"{f[8]} (replay: dotnet run -c Release --project bench -- replay {file})");
        }
        output.WriteLine($"{Matches} matches on {workers} workers in {watch.Elapsed.TotalSeconds:F0} s: {frames} frames, {goals} goals, " +
            $"{fullTime} reached full time; matches with each failure: " +
            string.Join(", ", Enum.GetNames<SoakFailure>().Select(k => $"{k} {kinds.GetValueOrDefault(k)}")));
        string Counts(int[] c) => string.Join(", ", SoakRestarts.Names.Select((name, i) => $"{name} {c[i]}"));
        output.WriteLine($"restarts: {Counts(restarts)}; longest stoppage {longestStoppage:F1} s ({longestWhere})");
        foreach (var (user, c) in byUser.OrderBy(u => u.Key)) output.WriteLine($"  {user} users: {Counts(c)}");
        foreach (var f in failed) output.WriteLine(f);
        Assert.Equal(Matches, fullTime);
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        // Every kind of restart comes round for both sides, play always goes on, and the safety net never has to act.
        // The user's own goals, corners and throw-ins come from the computer's side losing the ball
        // over its lines or into its goal, which these users' play does not yet bring about in every
        // run; they are printed above and shown by the tests that award them.
        string[] notYetByPlay = { "user goals", "user corners", "user throw-ins", "safety net acts" };
        var never = SoakRestarts.Names.Where((name, i) => !notYetByPlay.Contains(name) && restarts[i] == 0).ToList();
        Assert.True(never.Count == 0, $"never seen: {string.Join(", ", never)}; {Counts(restarts)}");
        Assert.Equal(0, restarts[Array.IndexOf(SoakRestarts.Names, "safety net acts")]);
        Assert.True(longestStoppage < 30f, $"play stood stopped {longestStoppage:F1} s in {longestWhere}");
    }

    [Fact]
    public void A_replayed_script_plays_the_same_match_again()
    {
        var rules = SoakRules.ForCurrentGame();
        var first = SoakMatch.Play(7, SoakUserKind.Random, rules);
        Assert.True(first.Script.Inputs.Count > 100, "the random user hardly touched the controls");
        var again = SoakMatch.Replay(SoakScript.Read(first.Script.Write()), rules);
        Assert.Equal((first.Frames, first.Goals, first.ReachedFullTime), (again.Frames, again.Goals, again.ReachedFullTime));
        Assert.Equal(first.Failures.Keys.OrderBy(k => k), again.Failures.Keys.OrderBy(k => k));
    }
}

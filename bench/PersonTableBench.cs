/*
 * Spreads a batch of simulated matches over worker processes and turns their printed results into
 * one Markdown table. Run starts this same executable once per worker, and each Worker plays its
 * share of a job list that all of them count through identically. Results come back as text lines
 * on standard output, which Run parses and adds to a Row per level and half length. The field
 * order in Worker's line, the indices in Row and the table header therefore have to change
 * together.
 */
using System.Diagnostics;
using System.Globalization;
using Touchline.Game.Match;
using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>
/// How matches go for a person: `persontable [--quick N] [--full M] [--processes P] [--first-seed S]`
/// plays the soak's person-like user (a quarter of a second to react, an aiming error, shots only
/// from close in) on every difficulty level, N quick matches (default 200) and M matches of normal
/// halves (default 30) each, with the soak referee watching, and prints a table per level and
/// length: goals for each side, wins, draws and losses, the restarts and both sides' shots and
/// passes as the match statistics counted them. `--user Scripted` (or Random, Idle) plays another soak user instead.
/// </summary>
public static class PersonTableBench
{
    /// <summary>
    /// Returns 0 when no reported match was marked unclean, otherwise 1, so a calling script can
    /// test the result.
    /// </summary>
    public static int Run(string[] args)
    {
        int quick = (int)Option(args, "--quick", 200);
        int full = (int)Option(args, "--full", 30);
        // Half the processors, but at least one: on a single processor 1 / 2 gives 0, which
        // Math.Max lifts to 1.
        int processes = (int)Option(args, "--processes", Math.Max(1, Environment.ProcessorCount / 2));
        int firstSeed = (int)Option(args, "--first-seed", 1);
        string user = Text(args, "--user", nameof(SoakUserKind.Person));
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var watch = Stopwatch.StartNew();

        // Every (level, length, match) is one job; the workers take every P-th job.
        var rows = new Dictionary<(int Level, bool Quick), Row>();
        var workers = new List<Process>();
        for (int i = 0; i < processes; i++)
        {
            // Redirecting the output requires UseShellExecute to be false.
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "persontable-worker", "--quick", quick.ToString(CultureInfo.InvariantCulture), "--full", full.ToString(CultureInfo.InvariantCulture),
                "--worker", i.ToString(CultureInfo.InvariantCulture), "--processes", processes.ToString(CultureInfo.InvariantCulture), "--first-seed", firstSeed.ToString(CultureInfo.InvariantCulture), "--user", user })
                start.ArgumentList.Add(a);
            workers.Add(Process.Start(start)!);
        }
        int unclean = 0;
        foreach (var w in workers)
        {
            string? line;
            // Read to the end before WaitForExit: a worker that filled its pipe while nobody read
            // it could not exit. Workers run side by side, but their output is taken one worker
            // after another.
            while ((line = w.StandardOutput.ReadLine()) != null)
            {
                // Only lines with the MATCH prefix are results; anything else, such as a failure
                // description, is passed on to the console.
                if (!line.StartsWith("MATCH ", StringComparison.Ordinal)) { Console.WriteLine(line); continue; }
                var p = line[6..].Split(' ');
                var key = (int.Parse(p[0], CultureInfo.InvariantCulture), bool.Parse(p[1]));
                if (!rows.TryGetValue(key, out var row)) rows[key] = row = new Row();
                // Level and length are cut off here, so the row's index 0 is the user's goals.
                row.Add(p[2..]);
                if (p[^1] == "False") unclean++;
            }
            w.WaitForExit();
        }

        Console.WriteLine($"{user} user: {quick} quick and {full} normal-length matches on each level, {processes} processes, {watch.Elapsed.TotalMinutes:F1} min");
        Console.WriteLine("| Level | Halves | Matches | Goals (user - computer) | Won | Drawn | Lost | Shots (user - computer) | Passes (user - computer) | Corners (u - c) | Throw-ins (u - c) | Goal kicks (u - c) | Safety net | Faults |");
        Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        for (int level = 0; level < Difficulty.Levels.Length; level++)
            foreach (bool q in new[] { true, false })
                if (rows.TryGetValue((level, q), out var row))
                    Console.WriteLine($"| {Difficulty.Levels[level].Name} | {(q ? "quick" : "normal")} | {row}");
        return unclean == 0 ? 0 : 1;
    }

    public static int Worker(string[] args)
    {
        int quick = (int)Option(args, "--quick", 200);
        int full = (int)Option(args, "--full", 30);
        int worker = (int)Option(args, "--worker", 0);
        int processes = (int)Option(args, "--processes", 1);
        int firstSeed = (int)Option(args, "--first-seed", 1);
        var kind = Enum.Parse<SoakUserKind>(Text(args, "--user", nameof(SoakUserKind.Person)));
        var rules = SoakRules.ForCurrentGame();
        int job = 0;
        // The loop order numbers the jobs, so it must be the same in every worker. With 200 quick
        // and 30 full matches, level 0 has jobs 0 to 229 and level 1 starts at 230.
        for (int level = 0; level < Difficulty.Levels.Length; level++)
            foreach (bool q in new[] { true, false })
                for (int n = 0; n < (q ? quick : full); n++, job++)
                {
                    // With 4 processes, worker 1 plays jobs 1, 5, 9 and so on; job still advances
                    // for the skipped ones.
                    if (job % processes != worker) continue;
                    // The seed depends on n alone, so each level and length starts from the same
                    // first seed.
                    var o = SoakMatch.Play(firstSeed + n, kind, rules, q, Difficulty.Levels[level].Stored);
                    var r = o.Restarts;
                    // These statistics are static, so they are read before the next match is
                    // played.
                    var u = MatchStatistics.User;
                    var c = MatchStatistics.Computer;
                    Console.WriteLine(string.Join(' ', new object[] {
                        "MATCH", level, q, r.UserGoals, r.ComputerGoals, u.shots, c.shots, u.passesCompleted, c.passesCompleted,
                        r.UserCorners, r.ComputerCorners, r.UserThrowIns, r.ComputerThrowIns,
                        r.UserGoalKicksAfterCatch + r.UserGoalKicksAfterMiss, r.ComputerGoalKicksAfterCatch + r.ComputerGoalKicksAfterMiss,
                        r.SafetyNetActs, o.Clean && o.ReachedFullTime }));
                    if (o.Failures.Count > 0) Console.WriteLine(o.Describe());
                }
        return 0;
    }

    private sealed class Row
    {
        private int matches, won, drawn, lost, faults;
        /// <summary>
        /// Totals of the 13 numeric fields; the fourteenth, the clean flag, is text and only feeds
        /// faults.
        /// </summary>
        private readonly long[] sums = new long[13];

        public void Add(string[] p)
        {
            matches++;
            for (int i = 0; i < sums.Length; i++) sums[i] += long.Parse(p[i], CultureInfo.InvariantCulture);
            int user = int.Parse(p[0], CultureInfo.InvariantCulture), computer = int.Parse(p[1], CultureInfo.InvariantCulture);
            if (user > computer) won++; else if (user == computer) drawn++; else lost++;
            if (p[^1] == "False") faults++;
        }

        /// <summary>
        /// Formats a user total with the computer's, which sits one index later: Pair(2) joins the
        /// shots in sums 2 and 3.
        /// </summary>
        private string Pair(int i) => $"{sums[i]} - {sums[i + 1]}";

        public override string ToString() =>
            $"{matches} | {Pair(0)} | {won} | {drawn} | {lost} | {Pair(2)} | {Pair(4)} | {Pair(6)} | {Pair(8)} | {Pair(10)} | {sums[12]} | {faults} |";
    }

    private static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// A missing name, or one given last without a value, yields the fallback. Callers cast to int,
    /// so 2.7 becomes 2.
    /// </summary>
    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}

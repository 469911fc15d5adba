/*
 * Spreads soak matches over worker processes and adds up their results. Run starts its own
 * executable once per worker with the soak-worker case, and Worker plays one seed after another
 * until its time is up. The two talk through standard output: failure lines are passed on to the
 * console, while a final line beginning with TOTALS is parsed and summed. Totals writes and reads
 * that line, so both sides must agree on the order of its numbers.
 */
using System.Diagnostics;
using System.Globalization;
using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>
/// The long soak: `soak --minutes N [--processes P] [--out DIR] [--first-seed S]` starts P worker
/// processes (default: one per core), each playing quick matches of random, scripted and idle
/// users one after another until the minutes are up, with the soak referee checking every frame.
/// A failed match's seed and input script go to DIR (default soak-failures); the `replay` case
/// plays such a match again.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        double minutes = Option(args, "--minutes", 1.0);
        int processes = (int)Option(args, "--processes", Environment.ProcessorCount);
        int firstSeed = (int)Option(args, "--first-seed", 1);
        string folder = Path.GetFullPath(Text(args, "--out", "soak-failures"));
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var watch = Stopwatch.StartNew();
        var workers = new List<Process>();
        for (int i = 0; i < processes; i++)
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            // Each worker starts at its own seed and advances by the number of processes, so no
            // two play the same one. With 4 processes and first seed 1, worker 0 plays 1, 5, 9 and
            // worker 1 plays 2, 6, 10.
            foreach (var a in new[] { "soak-worker", "--minutes", minutes.ToString(CultureInfo.InvariantCulture),
                "--seed", (firstSeed + i).ToString(CultureInfo.InvariantCulture), "--stride", processes.ToString(CultureInfo.InvariantCulture), "--out", folder })
                start.ArgumentList.Add(a);
            workers.Add(Process.Start(start)!);
        }
        var totals = new Totals();
        // Workers run at the same time but are read in turn, so a later worker's lines appear only
        // after the earlier ones have closed their output.
        foreach (var w in workers)
        {
            string? line;
            while ((line = w.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("TOTALS ", StringComparison.Ordinal)) totals.Add(line);
                else Console.WriteLine(line);
            }
            w.WaitForExit();
        }
        Console.WriteLine($"Soak: {processes} processes, {watch.Elapsed.TotalMinutes:F1} min wall time: {totals}");
        return totals.Unclean == 0 ? 0 : 1;
    }

    public static int Worker(string[] args)
    {
        double minutes = Option(args, "--minutes", 1.0);
        int seed = (int)Option(args, "--seed", 1);
        int stride = (int)Option(args, "--stride", 1);
        string folder = Text(args, "--out", "soak-failures");
        var rules = SoakRules.ForCurrentGame();
        var totals = new Totals();
        var watch = Stopwatch.StartNew();
        // The clock is checked between matches only: a match begun in time is played to its end,
        // and zero minutes plays none.
        for (int n = 0; watch.Elapsed.TotalMinutes < minutes; n++, seed += stride)
        {
            var outcome = SoakMatch.Play(seed, SoakMatch.UserFor(seed), rules);
            totals.Add(outcome);
            if (outcome.Failures.Count > 0)
                Console.WriteLine($"{outcome.Describe()} -> {SoakMatch.Save(outcome, folder)}");
        }
        Console.WriteLine("TOTALS " + totals.Write());
        return 0;
    }

    /// <summary>
    /// Falls back when the name is absent or is the last argument. Text that is not a number
    /// throws, and callers that cast to int drop the fraction.
    /// </summary>
    private static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>Matches, frames, goals and each failure kind, added up over matches and over workers.</summary>
    private sealed class Totals
    {
        private long matches, frames, goals, fullTime, unclean, centreRestarts;
        /// <summary>
        /// Indexed by the enum's numeric value, so the SoakFailure values must run from 0 without
        /// gaps.
        /// </summary>
        private readonly long[] kinds = new long[Enum.GetValues<SoakFailure>().Length];
        public long Unclean => unclean;

        public void Add(SoakOutcome o)
        {
            matches++;
            frames += o.Frames;
            goals += o.Goals;
            centreRestarts += o.CentreSpotRestarts;
            if (o.ReachedFullTime) fullTime++;
            if (!o.Clean) unclean++;
            foreach (var kind in o.Failures.Keys) kinds[(int)kind]++;
        }

        public string Write() => string.Join(' ', new[] { matches, frames, goals, fullTime, unclean, centreRestarts }.Concat(kinds));

        public void Add(string line)
        {
            // Skips the 7 characters of the prefix. The first six numbers are the counters in the
            // order Write lists them, and the failure kinds follow from index 6, so a new counter
            // moves that offset.
            var v = line[7..].Split(' ').Select(long.Parse).ToArray();
            matches += v[0]; frames += v[1]; goals += v[2]; fullTime += v[3]; unclean += v[4]; centreRestarts += v[5];
            for (int i = 0; i < kinds.Length; i++) kinds[i] += v[6 + i];
        }

        public override string ToString()
        {
            var parts = new List<string>();
            foreach (var kind in Enum.GetValues<SoakFailure>()) parts.Add($"{kind} {kinds[(int)kind]}");
            return $"{matches} matches, {frames} frames, {goals} goals, {fullTime} reached full time, {centreRestarts} stand-in centre-spot restarts, " +
                $"{unclean} matches failed; matches with each failure: {string.Join(", ", parts)}";
        }
    }
}

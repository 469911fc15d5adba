using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>`replay FILE`: plays a match the soak saved as failed again and says what the soak referee sees.</summary>
public static class SoakReplayBench
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("replay FILE"); return 2; }
        var script = SoakScript.Read(File.ReadAllText(args[0]));
        foreach (var note in script.Notes) Console.WriteLine($"recorded: {note}");
        var outcome = SoakMatch.Replay(script, SoakRules.ForCurrentGame());
        Console.WriteLine($"replayed: {outcome.Describe()}");
        return outcome.Failures.Count == 0 ? 0 : 1;
    }
}

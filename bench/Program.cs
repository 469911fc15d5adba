namespace Touchline.Bench;

/// <summary>
/// The benchmark harness: `dotnet run -c Release --project bench -- [case]`.
/// Each case is a file of its own; those that time frames measure them with the <see cref="FrameMeter"/>
/// after a warm-up and print time and bytes allocated per frame.
/// </summary>
public static class Program
{
    /// <summary>
    /// Every case by the name it is run with, in the order the list prints them. The workers are
    /// the processes the soak, the table and the kill test start of themselves; they are not listed.
    /// </summary>
    private static readonly (string Name, bool Listed, Func<string[], int> Run)[] Cases =
    {
        ("frameloop", true, a => { FrameLoopBench.Run(a); return 0; }),
        ("match", true, _ => { MatchBench.Run(); return 0; }),
        ("physics", true, _ => { PhysicsBench.Run(); return 0; }),
        ("practice", true, _ => { PracticeBench.Run(); return 0; }),
        ("kickabout", true, a => { KickaboutBench.Run(a); return 0; }),
        ("keepers", true, _ => { KeeperBench.Run(); return 0; }),
        ("fullmatch", true, a => { FullMatchBench.Run(a); return 0; }),
        ("showroom", true, ShowroomBench.Run),
        ("startup", true, StartupBench.Run),
        ("windowmatch", true, WindowMatchBench.Run),
        ("windowshots", true, WindowShotsBench.Run),
        ("mainmenu", true, MainMenuBench.Run),
        ("teamselection", true, TeamSelectionBench.Run),
        ("kickoffscene", true, KickOffSceneBench.Run),
        ("bracket", true, BracketBench.Run),
        ("matchscene", true, MatchSceneBench.Run),
        ("hello", true, _ => HelloWindow.Run()),
        ("jitter", true, a => { BareJitterBench.Run(a); return 0; }),
        ("soak", true, SoakBench.Run),
        ("soak-worker", false, SoakBench.Worker),
        ("replay", true, SoakReplayBench.Run),
        ("persontable", true, PersonTableBench.Run),
        ("persontable-worker", false, PersonTableBench.Worker),
        ("soakmemory", true, SoakMemoryBench.Run),
        ("cupkill", true, CupKillBench.Run),
        ("cupkill-worker", false, CupKillBench.Worker),
        ("windowcrowd", true, CrowdWindowBench.Run),
        ("titlehitch", true, TitleHitchBench.Run),
        ("titlehitch-worker", false, TitleHitchBench.Worker),
        ("decor", true, DecorBench.Headless),
    };

    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "frameloop";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        foreach (var (name, _, run) in Cases)
            if (name == which) return run(rest);
        var known = new List<string>();
        foreach (var (name, listed, _) in Cases) if (listed) known.Add(name);
        Console.Error.WriteLine($"Unknown benchmark '{which}'. Known: {string.Join(", ", known)}");
        return 2;
    }
}

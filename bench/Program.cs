namespace Touchline.Bench;

/// <summary>
/// The benchmark harness: `dotnet run -c Release --project bench -- [case]`.
/// Each case is a Stopwatch loop over many frames after a warm-up and prints time and bytes allocated per frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "frameloop";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (which)
        {
            case "frameloop":
                FrameLoopBench.Run(rest);
                return 0;
            case "match": MatchBench.Run(); return 0;
            case "physics": PhysicsBench.Run(); return 0;
            case "practice": PracticeBench.Run(); return 0;
            case "kickabout": KickaboutBench.Run(rest); return 0;
            case "keepers": KeeperBench.Run(); return 0;
            case "fullmatch": FullMatchBench.Run(rest); return 0;
            case "showroom": return ShowroomBench.Run(rest);
            case "startup": return StartupBench.Run(rest);
            case "soak": return SoakBench.Run(rest);
            case "soak-worker": return SoakBench.Worker(rest);
            case "replay": return SoakBench.Replay(rest);
            case "persontable": return PersonTableBench.Run(rest);
            case "persontable-worker": return PersonTableBench.Worker(rest);
            case "soakmemory": return SoakMemoryBench.Run(rest);
            case "windowmatch": return WindowMatchBench.Run(rest);
            case "windowshots": return WindowShotsBench.Run(rest);
            case "mainmenu": return MainMenuBench.Run(rest);
            case "teamselection": return TeamSelectionBench.Run(rest);
            case "kickoffscene": return KickOffSceneBench.Run(rest);
            case "bracket": return BracketBench.Run(rest);
            case "hello": return HelloWindow.Run();
            case "jitter": BareJitterBench.Run(rest); return 0;
            case "cupkill": return CupKillBench.Run(rest);
            case "cupkill-worker": return CupKillBench.Worker(rest);
            case "windowcrowd": return DecorBench.Window(rest);
            case "decor": return DecorBench.Headless(rest);
            default:
                Console.Error.WriteLine($"Unknown benchmark '{which}'. Known: frameloop, match, physics, practice, kickabout, keepers, fullmatch, showroom, startup, windowmatch, windowshots, mainmenu, teamselection, kickoffscene, bracket, hello, jitter, soak, replay, persontable, soakmemory, cupkill, windowcrowd, decor");
                return 2;
        }
    }
}

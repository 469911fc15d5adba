namespace Touchline.Replays;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayProblem { Missing, Foreign, Damaged, OtherBuild }

public sealed class ReplayException : Exception
{
    public ReplayException(ReplayProblem problem, string message) : base(message) { Problem = problem; }
    public ReplayProblem Problem { get; }
    /// <summary>The program's exit codes for a replay it cannot play: missing, damaged or foreign; or from another build.</summary>
    public const int BadReplayExitCode = 3, OtherBuildExitCode = 4;
    /// <summary>The exit code of a replay played to its end that did not end as it was recorded.</summary>
    public const int DiffersExitCode = 6;
    public int ExitCode => Problem == ReplayProblem.OtherBuild ? OtherBuildExitCode : BadReplayExitCode;
}

namespace Touchline.Desktop;

/// <summary>The desktop's side of the full-time dialog's "save replay".</summary>
internal sealed class MatchRecordings : Touchline.Game.Frontend.IMatchRecordings
{
    private readonly RunRecording run;
    public MatchRecordings(RunRecording run) { this.run = run; }
    public string? SaveLastMatch(string name) => run.Save(name) is string path ? Path.GetFileName(path) : null;
}

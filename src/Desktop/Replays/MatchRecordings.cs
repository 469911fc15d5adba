using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>The desktop's side of the full-time dialog's "save replay".</summary>
internal sealed class MatchRecordings : Touchline.Game.Frontend.IMatchRecordings
{
    private readonly DesktopHost host;
    public MatchRecordings(DesktopHost host) { this.host = host; }
    public string? SaveLastMatch(string name) => host.SaveReplay(name) is string path ? Path.GetFileName(path) : null;
}

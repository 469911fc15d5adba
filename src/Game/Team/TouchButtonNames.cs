namespace Touchline.Game.Team;

/// <summary>
/// The names under which the user's touch buttons register their areas with the runtime, so a
/// host can press them with keys or a gamepad (the desktop's key table maps its keys to these).
/// </summary>
public static class TouchButtonNames
{
    public const string Sprint = "sprint";
    public const string Pass = "pass";
    public const string Shoot = "shoot";
    public const string Tackle = "tackle";
    /// <summary>Buttons that wait for the player, labelled with their key while they wait.</summary>
    public const string KickOff = "kick-off";
    public const string SetPiece = "set-piece pass";
}

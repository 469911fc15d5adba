using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// The one match state of the process. Components read and write its fields directly every frame;
/// it outlives scene loads and is created on first use.
/// </summary>
public sealed class GameManager
{
    private static GameManager? sharedObject;

    static GameManager() => ProcessState.Register(ResetStatics);

    private static void ResetStatics() => sharedObject = null;

    private GameManager() { }

    /// <summary>The single match state, created with its start values on the first call.</summary>
    public static GameManager SharedObject() => sharedObject ??= new GameManager();

    /// <summary>Whether anything has asked for the match state yet in this process.</summary>
    public static bool IsCreated => sharedObject != null;

    public int GameTime = 0;
    public string playerTeamName = "PlayerTeam";
    public string playerTeamShortName = "PTM";
    public string opponentTeamName = "OpponentTeam";
    public string opponentTeamShortName = "OTM";
    public Sprite? playerTeamFlag;
    public Sprite? opponentTeamFlag;
    public Texture2D? playerTeamTexture;
    public Texture2D? opponentTeamTexture;
    public Texture2D? playerTeamHDTexture;
    public Texture2D? opponentTeamHDTexture;
    public int playerTeamGoals = 0;
    public int opponentTeamGoals = 0;
    public bool IsGameReady = true;
    public bool IsFirstHalf = true;
    public bool OpponentMadeFoul = false;
    public bool PlayerMadeFoul = false;
    public bool OpponentGotCornerKick = false;
    public bool PlayerGotCornerKick = false;
    public bool PlayerMissedGoal = false;
    public bool OpponentMissedGoal = false;
    public Vector3 foulPosition = Vector3.Zero;
    public bool isQuickMatch = false;
    public int CurrentMatch = 0;
}

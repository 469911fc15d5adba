namespace Touchline.Game.Match;

/// <summary>The tags the game's objects carry and its components search by, spelt once.</summary>
public static class Tags
{
    /// <summary>The ball the rules act on.</summary>
    public const string Ball = "TheSoccerBall";
    /// <summary>The trigger on a child of the ball that the nets feel (and the Showroom's plain ball).</summary>
    public const string BallContact = "Ball";
    /// <summary>A keeper's hand, which holds a caught ball.</summary>
    public const string Hand = "Hand";
    /// <summary>A user outfield player.</summary>
    public const string Player = "Player";
    /// <summary>The tag the ball's rolling test asks for on a computer owner.</summary>
    public const string ComputerPlayer = "ComputerPlayer";
    public const string Striker = "AIStriker";
    public const string Midfielder = "AIMidfiielder";
    public const string Defender = "AIDefender";
    /// <summary>Whether a tag is one a computer outfield player carries (its role's, or the generic one).</summary>
    public static bool IsComputerSide(string tag) => tag == Striker || tag == Midfielder || tag == Defender || tag == ComputerPlayer;
    /// <summary>No tag: what an object carries unless it is given one.</summary>
    public const string Untagged = "Untagged";
}

/// <summary>The names of objects that components find by name, spelt once.</summary>
public static class ObjectNames
{
    public const string MainCamera = "Main Camera";
    public const string Highlight = "Highlight";
    /// <summary>The second player's controls in a two-player match, and its mark.</summary>
    public const string SecondPlayer = "SecondPlayer";
    public const string SecondHighlight = "SecondHighlight";
    public const string Joystick = "Fixed Joystick";
    /// <summary>The name every computer outfield player shares: it is how they know each other as one side.</summary>
    public const string ComputerPlayer = "OpponentPlayer";
    public const string Stadium = "Stadium";
    /// <summary>The ground the ball rolls on (the stadium's painted grass is renamed <see cref="Grass"/>).</summary>
    public const string Pitch = "Pitch";
    public const string Grass = "Grass";
    public const string UserGoal = "PlayerGoal";
    public const string OpponentGoal = "OpponentGoal";
    public const string UserGoalFrame = "PlayerGoalFrame";
    public const string OpponentGoalFrame = "OpponentGoalFrame";
    /// <summary>The net of a goal frame, a child of it.</summary>
    public const string Net = "Net";
    public const string BallNetContact = "BallNetContact";
    public const string UserKeeper = "PlayerGoalkeeper";
    public const string OpponentKeeper = "OpponentGoalkeeper";
    public const string UserMissTrigger = "PlayerGoalMissTrigger";
    public const string OpponentMissTrigger = "OpponentGoalMissTrigger";
    public const string StarterWaitSpot = "UserKickOffWaitSpot";
    public const string OpponentFoulHandler = "OpponentFoulHandler";
    public const string OpponentCornerHandler = "OCornerKickHandler";
}

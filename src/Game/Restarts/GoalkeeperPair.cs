namespace Touchline.Game.Restarts;

/// <summary>Both keepers as one scene made them, with their goal kicks and the miss triggers behind their goals.</summary>
public sealed record GoalkeeperPair(
    PlayerGolie User,
    PlayerGolieKick UserKick,
    PlayerGoalMissTrigger UserMissTrigger,
    OpponentGolie Opponent,
    OpponentGolieKick OpponentKick,
    OpponentGoalMissTrigger OpponentMissTrigger);

using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// Builds both goalkeepers: the jointed figure with its hand (tagged "Hand") in a keeper kit that
/// stands apart from both outfield kits, on its rest post on its goal line, with the keeper
/// component on and the goal kick off; and, behind each goal, the miss trigger that gives that
/// keeper a goal kick. One call adds the lot to a scene that has the stage (the ball) built.
/// </summary>
public static class Goalkeepers
{
    public const string UserKeeperName = ObjectNames.UserKeeper;
    public const string OpponentKeeperName = ObjectNames.OpponentKeeper;
    public const string UserMissTriggerName = ObjectNames.UserMissTrigger;
    public const string OpponentMissTriggerName = ObjectNames.OpponentMissTrigger;

    /// <summary>The rest posts: a metre in front of the middle of each goal line.</summary>
    public static readonly Vector3 UserRestPost = new(-(Pitch.HalfLength - 1f), 0f, 0f);
    public static readonly Vector3 OpponentRestPost = new(Pitch.HalfLength - 1f, 0f, 0f);
    /// <summary>Rest facings: up the pitch, towards the other goal.</summary>
    public const float UserRestYaw = 90f;
    public const float OpponentRestYaw = 270f;

    /// <summary>
    /// The miss triggers reach this far either side of the goal's middle (the width of the goal
    /// area). Wider of the goal, the goal line belongs to the corner triggers, whose last-toucher
    /// rule decides between a goal kick and a corner; they should start where these end.
    /// </summary>
    public const float MissTriggerHalfWidth = Pitch.GoalAreaHalfWidth;
    /// <summary>Depth of the miss triggers beyond the goal line, and their height (above any lob the speed limit allows).</summary>
    public const float MissTriggerDepth = 4f;
    public const float MissTriggerHeight = 25f;

    /// <summary>
    /// Adds both keepers and the miss triggers. <paramref name="userKit"/> and
    /// <paramref name="opponentKit"/> are the outfield kits of the two sides: the keepers' shirts
    /// are picked to stand apart from both (and from each other). Add them before the stage so
    /// that in each frame a keeper moves before the ball is carried to its hand.
    /// </summary>
    public static GoalkeeperPair Add(GameRuntime runtime, Texture2D userKit, Texture2D opponentKit)
    {
        Span<Color> avoid = stackalloc Color[3];
        avoid[0] = KeeperLooks.ShirtOf(userKit);
        avoid[1] = KeeperLooks.ShirtOf(opponentKit);
        int userShirt = KeeperLooks.PickShirt(avoid[..2]);
        avoid[2] = KeeperLooks.Shirts[userShirt];
        int opponentShirt = KeeperLooks.PickShirt(avoid);

        var userObject = Keeper(runtime, UserKeeperName, KeeperLooks.Kit(userShirt), UserRestPost, UserRestYaw, out var userHand);
        var user = userObject.AddComponent<PlayerGolie>();
        user.LeftHand = userHand;
        var userKick = userObject.AddComponent<PlayerGolieKick>();
        userKick.Enabled = false;

        var opponentObject = Keeper(runtime, OpponentKeeperName, KeeperLooks.Kit(opponentShirt), OpponentRestPost, OpponentRestYaw, out var opponentHand);
        var opponent = opponentObject.AddComponent<OpponentGolie>();
        opponent.LeftHand = opponentHand;
        var opponentKick = opponentObject.AddComponent<OpponentGolieKick>();
        opponentKick.Enabled = false;

        var userMiss = MissTrigger<PlayerGoalMissTrigger>(runtime, UserMissTriggerName, -1f);
        userMiss.Golie = userObject;
        var opponentMiss = MissTrigger<OpponentGoalMissTrigger>(runtime, OpponentMissTriggerName, 1f);
        opponentMiss.Golie = opponentObject;

        return new GoalkeeperPair(user, userKick, userMiss, opponent, opponentKick, opponentMiss);
    }

    /// <summary>Both keepers for a match-like scene: their shirts picked against the two sides' shared kits.</summary>
    public static GoalkeeperPair AddForMatch(GameRuntime runtime)
    {
        return Add(runtime, KitMaterials.Team1Material.MainTexture ?? Teams.Kit(UserSide.DefaultTeam),
            KitMaterials.Team2Material.MainTexture ?? Teams.Kit(UserSide.DefaultOpponentTeam));
    }

    private static GameObject Keeper(GameRuntime runtime, string name, Texture2D kit, Vector3 post, float yaw, out Transform hand)
    {
        var keeper = Figure.Build(runtime, name, Figure.KitMaterial(kit, name + " kit"), withHand: true);
        Place.At(keeper, post, yaw);
        // The keeper's own goal kick: "saque_esquina" paced for its 3 m run-up.
        keeper.GetComponent<Animation>()!.AddClip(KeeperLooks.GoalKickClip());
        hand = keeper.Transform.FindDeep(Figure.LeftHand)!;
        return keeper;
    }

    /// <summary>
    /// The miss trigger behind the goal on the line x = side x 55: two volumes wide of the posts
    /// (out to <see cref="MissTriggerHalfWidth"/>) and one over the crossbar, all starting just
    /// beyond the line so that the ball has wholly crossed it, and none inside the goal itself.
    /// </summary>
    private static T MissTrigger<T>(GameRuntime runtime, string name, float side) where T : Restarts.GoalMissTrigger, new()
    {
        var trigger = runtime.CreateObject(name);
        float inner = Pitch.HalfLength + 2f * Pitch.BallRadius;
        trigger.Transform.Position = new Vector3(side * (inner + MissTriggerDepth * 0.5f), 0f, 0f);

        float postOuter = Pitch.GoalHalfWidth + StageBuilder.PostThickness;
        float besideWidth = MissTriggerHalfWidth - postOuter;
        float besideMid = postOuter + besideWidth * 0.5f;
        Volume(trigger, new Vector3(0f, MissTriggerHeight * 0.5f, -besideMid), new Vector3(MissTriggerDepth, MissTriggerHeight, besideWidth));
        Volume(trigger, new Vector3(0f, MissTriggerHeight * 0.5f, besideMid), new Vector3(MissTriggerDepth, MissTriggerHeight, besideWidth));
        float barTop = Pitch.GoalHeight + StageBuilder.PostThickness;
        float overHeight = MissTriggerHeight - barTop;
        Volume(trigger, new Vector3(0f, barTop + overHeight * 0.5f, 0f), new Vector3(MissTriggerDepth, overHeight, 2f * postOuter));
        return trigger.AddComponent<T>();
    }

    private static void Volume(GameObject trigger, Vector3 center, Vector3 size)
    {
        var box = trigger.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
    }
}

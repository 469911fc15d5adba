/*
 * Builds the cup's two screens, the seven-match bracket and the closing scene, as trees of
 * interface objects; GameScenes registers both Build methods under their scene names. The builders
 * lay out pictures and empty labels, then attach components and hand them references to those
 * objects, so the state of the cup is not read here but left to the components. Objects therefore
 * have to exist before the component that receives them is wired, which is why the bracket's look
 * is set up near the end. Positions are an anchor given as a fraction of the screen, y growing
 * downwards, plus an offset to the element's centre, and the trailing layer number puts higher
 * elements in front.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "MatchesScene", the cup's bracket: the user's flag, name and group at the top left, the seven
/// matches as cards in the order of the rounds (three group matches, last 16, quarter-final,
/// semi-final, final), each with its opponent's flag once revealed (a plain card with a question
/// mark before), its score below it once played, and a gold ring round the current match; the
/// next opponent's name, a line on the cup's state, and the ways to the match and to the menu.
/// Two selection controllers without pictures carry the indices the bracket sets into the match.
/// </summary>
public static class MatchesSceneBuilder
{
    public const string PlayButtonName = "PlayMatchButton";
    public const string MenuButtonName = "BracketMainMenuButton";
    /// <summary>
    /// Match numbers in these three names start at 1: Build passes its loop index plus one, giving
    /// Flag1 to Flag7.
    /// </summary>
    public static string FlagSlotName(int match) => "Flag" + match.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string ScoreLabelName(int match) => "Score" + match.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string HighlightName(int match) => "Current" + match.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Indexed by the card loop, so it needs seven entries in playing order; entry 3, "LAST 16", is
    /// the first knockout match and the middle card.
    /// </summary>
    private static readonly string[] Rounds = { "MATCH 1", "MATCH 2", "MATCH 3", "LAST 16", "QUARTER-FINAL", "SEMI-FINAL", "FINAL" };
    /// <summary>
    /// Distance between card centres. It equals the 136-wide card plus the 14 added for its gold
    /// ring, so neighbouring rings would touch but not overlap; widen the card and this has to grow
    /// too.
    /// </summary>
    private const float Spacing = 150f;
    private static readonly Vector2 Row = new(0.5f, 0.44f);
    private static readonly Vector2 Card = new(136, 160);
    private static readonly Vector2 FlagSize = new(108, 72);

    public static void Build(GameRuntime runtime)
    {
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.Menus);
        MenuBackdrop.PitchSide(runtime, new Vector3(-6f, 2.5f, -32f), new Vector3(0f, 1f, 0f));
        // The centre sits 150 above the bottom edge and the height is 300, so the shade ends flush
        // with the bottom. Aspect is released below so that it can stretch to the 4000 width.
        var shade = MenuKit.Picture(runtime, null, "BottomShade", MenuArt.Shade, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(4000, 300), 1);
        shade.PreserveAspect = false;
        MenuKit.Headline(runtime, null, "Title", "INTERNATIONAL CUP", new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(700, 64), 50, MenuKit.Gold, 5);

        var sides = BuildSelections(runtime);
        var slots = new Transform[7];
        var highlights = new UiImage[7];
        // Spans cards 1 to 3: their centres are at -450, -300 and -150, so the band is centred on
        // -300. Its width of 3 x 150 - 8 = 442 runs from -521 to -79, 3 beyond the outer card
        // edges on either side.
        MenuKit.Panel(runtime, null, "GroupBand", Row, new Vector2(-Spacing * 2, -118), new Vector2(Spacing * 3 - 8, 34), MenuKit.Blue, 3, 10);
        var group = MenuKit.Label(runtime, null, "GroupLabel", "GROUP", Row, new Vector2(-Spacing * 2, -118), new Vector2(300, 30), 22, Color.White, 4);
        // The same sum for cards 4 to 7: centres 0 to 450 average 225, which is 1.5 spacings, and
        // the width is 4 x 150 - 8 = 592.
        MenuKit.Panel(runtime, null, "KnockoutBand", Row, new Vector2(Spacing * 1.5f, -118), new Vector2(Spacing * 4 - 8, 34), MenuKit.Grey, 3, 10);
        MenuKit.Label(runtime, null, "KnockoutLabel", "KNOCKOUT", Row, new Vector2(Spacing * 1.5f, -118), new Vector2(300, 30), 22, Color.White, 4);
        for (int i = 0; i < 7; i++)
        {
            // Arrays here are indexed from 0, while object names and matchnumber count from 1;
            // mixing the two would shift a flag or score to the neighbouring card.
            int match = i + 1;
            // Index 3 lands on the anchor itself; index 0 is at -450 and index 6 at +450.
            var at = new Vector2((i - 3) * Spacing, 0);
            // The ring reaches 7 beyond the card on each side and lies on layer 3, behind the card
            // on layer 4, so only its rim shows. One is made per card, and CupBracketLook gets the
            // whole set.
            highlights[i] = MenuKit.Place(runtime.CreateObject(HighlightName(match)).AddComponent<UiImage>(), Row, at, Card + new Vector2(14, 14), 3);
            // The ring is requested at 1.8 times the card's size; the casts drop fractions, so a
            // width of 244.8 becomes 244.
            highlights[i].Sprite = MenuArt.Ring((int)(Card.X * 1.8f), (int)(Card.Y * 1.8f), 36, 9);
            highlights[i].Color = MenuKit.Gold;
            MenuKit.Panel(runtime, null, "Card" + match, Row, at, Card, MenuKit.Ink, 4, 16);
            MenuKit.Label(runtime, null, "Round" + match, Rounds[i], Row, at + new Vector2(0, -62), new Vector2(126, 26), 17, MenuKit.Soft, 5);
            MenuKit.Panel(runtime, null, "FlagFrame" + match, Row, at + new Vector2(0, -4), FlagSize + new Vector2(8, 8), new Color(1f, 1f, 1f, 0.9f), 5, 4);
            // Starts with the unknown-opponent picture. Its transform goes to the bracket
            // controller, together with the flags, further down.
            var slot = MenuKit.Place(runtime.CreateObject(FlagSlotName(match)).AddComponent<UiImage>(), Row, at + new Vector2(0, -4), FlagSize, 6);
            slot.Sprite = CupArt.Unknown;
            slots[i] = slot.Transform;
            var score = MenuKit.Label(runtime, null, ScoreLabelName(match), "", Row, at + new Vector2(0, 56), new Vector2(126, 36), 30, Color.White, 6);
            // The component sits on the label's own object and is told its match by number; the
            // text stays empty until something sets it.
            score.GameObject.AddComponent<MatchGoals>().matchnumber = match;
        }

        // Filled in team-index order, the same order BuildSelections uses, so one index means the
        // same team in both.
        var flags = new Sprite[Teams.Count];
        for (int t = 0; t < Teams.Count; t++) flags[t] = Teams.FlagSprite(t);
        // The controller has seven separate flag fields rather than an array, so the slots are
        // unpacked in match order; this relies on the loop above having filled them.
        var bracket = runtime.CreateObject("Bracket").AddComponent<MatchesSceneController>();
        bracket.Flags = flags;
        (bracket.flag1, bracket.flag2, bracket.flag3, bracket.flag4, bracket.flag5, bracket.flag6, bracket.flag7) =
            (slots[0], slots[1], slots[2], slots[3], slots[4], slots[5], slots[6]);

        BuildBadge(runtime);
        MenuKit.Label(runtime, null, "NextOpponentCaption", "NEXT OPPONENT", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(300, 24), 18, MenuKit.Soft, 5);
        var opponent = MenuKit.Label(runtime, null, "OpponentName", "", new Vector2(0.5f, 0.66f), new Vector2(0, 34), new Vector2(400, 44), 36, Color.White, 5);
        opponent.GameObject.AddComponent<TeamNameController>().TeamNames = sides;
        var status = MenuKit.Label(runtime, null, "CupStatus", "", new Vector2(0.5f, 0.66f), new Vector2(0, 78), new Vector2(760, 28), 20, MenuKit.Gold, 5);

        var size = new Vector2(240, 58);
        var menu = MenuKit.PlainButton(runtime, null, MenuButtonName, "MAIN MENU", new Vector2(0f, 1f), new Vector2(160, -56), size, 10, MenuKit.Grey, MenuKit.GreyLit, 26);
        menu.AddComponent<CupButton>().destination = SceneNames.MainMenu;
        var play = MenuKit.PlainButton(runtime, null, PlayButtonName, "PLAY MATCH", new Vector2(1f, 1f), new Vector2(-160, -56), size, 10, MenuKit.Green, MenuKit.GreenLit, 28, focusFirst: true);
        var playAction = play.AddComponent<CupButton>();
        playAction.destination = SceneNames.KickOffScene;
        MenuKit.Label(runtime, null, "KeysHint", "Arrows / Tab: choose   Enter: select", new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(420, 24), 16, MenuKit.Soft, 5);

        var look = runtime.CreateObject("BracketLook").AddComponent<CupBracketLook>();
        look.highlights = highlights;
        look.groupLabel = group;
        look.status = status;
        look.bracket = bracket;
        look.playButton = playAction;
        // The caption is looked up by the button's name plus "Caption", so this has to follow the
        // creation of the play button. If nothing is found, playCaption is simply null.
        look.playCaption = runtime.Find(PlayButtonName + "Caption")?.GetComponent<UiText>();
        MenuKit.Navigator(runtime);
    }

    /// <summary>Both selection controllers on plain objects: they hand the indices' flags and kits to the match state. Returns the team names.</summary>
    private static string[] BuildSelections(GameRuntime runtime)
    {
        // The three arrays are parallel: index i gives one team's flag, kit and high-quality kit.
        // Both controllers are handed the same arrays, so a team index reads alike for the user
        // and the opponent.
        var sprites = new Sprite[Teams.Count];
        var kits = new Texture2D[Teams.Count];
        var hdKits = new Texture2D[Teams.Count];
        for (int i = 0; i < Teams.Count; i++)
        {
            sprites[i] = Teams.FlagSprite(i);
            kits[i] = Teams.Kit(i);
            hdKits[i] = Teams.KitHighQuality(i);
        }
        var user = runtime.CreateObject("UserSide").AddComponent<TeamSelectionController>();
        (user.teams, user.textures, user.HDTextures) = (sprites, kits, hdKits);
        var opponent = runtime.CreateObject("OpponentSide").AddComponent<TeamSelectionController2>();
        (opponent.teams, opponent.textures, opponent.HDTextures) = (sprites, kits, hdKits);
        return Teams.Names();
    }

    /// <summary>The user's flag and name at the top left.</summary>
    private static void BuildBadge(GameRuntime runtime)
    {
        var corner = new Vector2(0f, 0f);
        // Measured from the top left corner: the panel covers x 15 to 325, the flag frame ends at
        // 104 and the name starts at 115, so a wider flag would run into the name.
        MenuKit.Panel(runtime, null, "BadgePanel", corner, new Vector2(170, 52), new Vector2(310, 76), MenuKit.Ink, 4, 16);
        MenuKit.Panel(runtime, null, "UserFlagFrame", corner, new Vector2(62, 52), new Vector2(84, 58), new Color(1f, 1f, 1f, 0.9f), 5, 4);
        var badge = runtime.CreateObject("UserBadge").AddComponent<CupTeamBadge>();
        badge.flag = MenuKit.Place(runtime.CreateObject("UserFlag").AddComponent<UiImage>(), corner, new Vector2(62, 52), new Vector2(78, 52), 6);
        badge.teamName = MenuKit.Label(runtime, null, "UserName", "", corner, new Vector2(215, 52), new Vector2(200, 44), 30, Color.White, 6, TextAnchor.MiddleLeft);
    }
}

/// <summary>
/// "FinalCeleberation", the end of a cup: the user's flag and name, the cup's closing message
/// (red for a lost cup, green for a won one), confetti falling over a won cup, and the way back
/// to the main menu.
/// </summary>
public static class FinalCeleberationBuilder
{
    public const string MessageName = "Message";
    public const string MenuButtonName = "FinalMainMenuButton";
    /// <summary>
    /// Number of confetti objects created up front, whether or not the cup was won.
    /// </summary>
    public const int ConfettiPieces = 140;

    /// <summary>
    /// Pieces take these in turn by index modulo the length. With 140 pieces and six colours, the
    /// first two colours get 24 pieces and the others 23.
    /// </summary>
    private static readonly Color[] ConfettiColours =
    {
        new(1f, 0.82f, 0.25f), new(0.95f, 0.2f, 0.25f), new(0.2f, 0.55f, 1f),
        new(0.25f, 0.85f, 0.4f), Color.White, new(0.85f, 0.35f, 0.95f),
    };

    public static void Build(GameRuntime runtime)
    {
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.Menus);
        MenuBackdrop.Sweeping(runtime);
        var shade = MenuKit.Picture(runtime, null, "BottomShade", MenuArt.Shade, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(4000, 340), 1);
        shade.PreserveAspect = false;
        MenuKit.Headline(runtime, null, "Title", "INTERNATIONAL CUP", new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(700, 64), 50, MenuKit.Gold, 5);

        var middle = new Vector2(0.5f, 0.4f);
        MenuKit.Panel(runtime, null, "FlagFrame", middle, Vector2.Zero, new Vector2(252, 172), new Color(1f, 1f, 1f, 0.95f), 4, 6);
        var badge = runtime.CreateObject("UserBadge").AddComponent<CupTeamBadge>();
        badge.flag = MenuKit.Place(runtime.CreateObject("UserFlag").AddComponent<UiImage>(), middle, Vector2.Zero, new Vector2(240, 160), 5);
        // The plate's top is at 118 - 25 = 93 below the anchor and the flag frame's bottom at 86,
        // which leaves a gap of 7.
        MenuKit.Panel(runtime, null, "NamePlate", middle, new Vector2(0, 118), new Vector2(320, 50), MenuKit.Ink, 4, 25);
        badge.teamName = MenuKit.Label(runtime, null, "UserName", "", middle, new Vector2(0, 118), new Vector2(300, 46), 34, Color.White, 5);

        MenuKit.Panel(runtime, null, "MessagePanel", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000, 70), MenuKit.Ink, 4, 20);
        var message = MenuKit.Label(runtime, null, MessageName, "", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(980, 60), 30, Color.White, 5);
        message.GameObject.AddComponent<FinalMessageScript>();

        // The confetti falls over the stadium and behind the cards, so the message stays readable.
        var pieces = new UiImage[ConfettiPieces];
        for (int i = 0; i < ConfettiPieces; i++)
        {
            // Pieces wait 40 above the top edge; the tallest is 20, so none shows until it is
            // moved. Width cycles through 9, 11, 13, 15 and height through 14, 17, 20: piece 7 is
            // 15 by 17. Layer 2 is in front of the shade and behind the cards.
            pieces[i] = MenuKit.Place(runtime.CreateObject("Confetti" + i).AddComponent<UiImage>(), Vector2.Zero, new Vector2(0, -40), new Vector2(9 + i % 4 * 2, 14 + i % 3 * 3), 2);
            pieces[i].Color = ConfettiColours[i % ConfettiColours.Length];
        }
        // The component is added for a lost cup as well, since the builder does not check the
        // result.
        runtime.CreateObject("Confetti").AddComponent<CupConfetti>().pieces = pieces;

        // Here the action is passed to the button directly, unlike the bracket's buttons, which
        // get a CupButton with a destination scene.
        MenuKit.Button(runtime, null, MenuButtonName, Buttons.MainMenu, "MAIN MENU", new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(260, 58), 10, MenuKit.Green, MenuKit.GreenLit, 28, focusFirst: true);
        MenuKit.Navigator(runtime);
    }
}

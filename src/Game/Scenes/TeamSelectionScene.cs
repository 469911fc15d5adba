/*
 * Lays out the team choice for both sides through one private Build, with the opponent flag
 * picking the title, the controller type and the extra buttons. The steps share three things: the
 * preview material, worn by the figure and held by KitPreview; the flag object, which carries the
 * selection controller; and the arrow buttons, which the keyboard handler also refers to. Whether
 * the game is a cup or a quick match is read once from the shared GameManager, so that has to be
 * settled before the scene is built.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "1stTeamSelection" and "2ndTeamSelection": the chosen team's large flag and name on a card in
/// front of the stadium, arrows either side to step through the 32 teams (Left and Right do the
/// same), a player in that team's kit beside the card, and Back and Next along the bottom.
/// </summary>
public static class TeamSelectionScene
{
    /// <summary>
    /// Names of the flag and team name objects, kept as constants so that a lookup by name can use
    /// the same text.
    /// </summary>
    public const string FlagName = "TeamFlag";
    public const string NameLabel = "TeamName";

    public static void BuildFirst(GameRuntime runtime) => Build(runtime, opponent: false);
    public static void BuildSecond(GameRuntime runtime) => Build(runtime, opponent: true);

    private static void Build(GameRuntime runtime, bool opponent)
    {
        // Kept ahead of the reads of shared state below, such as isQuickMatch, so that any
        // defaults it applies are in place by then.
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.Selections);
        MenuBackdrop.PitchSide(runtime, new Vector3(-2f, 1.5f, -30f), new Vector3(-0.4f, 1.2f, -25f));
        // One material instance goes to both the figure and KitPreview, so a texture set on it
        // shows on the figure at once. Team 0's kit is just the starting picture.
        var preview = new Material(Color.White, Teams.KitHighQuality(0), "PreviewKit");
        var figure = MenuBackdrop.Figure(runtime, "KitFigure", preview, new Vector3(1.5f, 0f, -25.5f), new Vector3(-2f, 0f, -30f));
        var turn = figure.AddComponent<KitPreview>();
        turn.material = preview;
        turn.opponent = opponent;

        // Hangs from the bottom edge: 180 high and centred 90 above it, so it covers exactly the
        // lowest 180 units. The width of 4000 is meant to outrun the window, and the picture must
        // be free to stretch to that shape.
        var shade = MenuKit.Picture(runtime, null, "BottomShade", MenuArt.Shade, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(4000, 180), 1);
        shade.PreserveAspect = false;
        bool cup = !Match.GameManager.SharedObject().isQuickMatch;
        string title = opponent ? "CHOOSE YOUR OPPONENT" : "CHOOSE YOUR TEAM";
        MenuKit.Headline(runtime, null, "Title", title, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(800, 70), 52, MenuKit.Gold, 5);
        MenuKit.Label(runtime, null, "Mode", cup ? "INTERNATIONAL CUP" : "QUICK MATCH", new Vector2(0.5f, 0.09f), new Vector2(0, 44), new Vector2(400, 28), 20, Color.White, 5);

        // Shared anchor of the card, flag, name and arrows, so they move as one. It lies left of
        // the middle to leave room for the figure.
        var card = new Vector2(0.4f, 0.5f);
        MenuKit.Panel(runtime, null, "Card", card, new Vector2(0, 6), new Vector2(420, 330), MenuKit.Ink, 3, 22);
        MenuKit.Panel(runtime, null, "FlagFrame", card, new Vector2(0, -34), new Vector2(318, 214), new Color(1f, 1f, 1f, 0.95f), 4, 6);
        // 306 by 204 inside a frame of 318 by 214, which leaves a white border of 6 at the sides
        // and 5 above and below.
        var flag = MenuKit.Place(runtime.CreateObject(FlagName).AddComponent<UiImage>(), card, new Vector2(0, -34), new Vector2(306, 204), 5);
        var sprites = new Sprite[Teams.Count];
        var kits = new Texture2D[Teams.Count];
        var hdKits = new Texture2D[Teams.Count];
        // The three arrays run in step: index i is the same team in each, and the names given to
        // TeamNameController further down need that order too.
        for (int i = 0; i < Teams.Count; i++)
        {
            sprites[i] = Teams.FlagSprite(i);
            kits[i] = Teams.Kit(i);
            hdKits[i] = Teams.KitHighQuality(i);
        }
        // The two sides have separate controller types, so the same three arrays are assigned in
        // each branch. A field added to one has to be added to the other.
        if (opponent)
        {
            var side = flag.GameObject.AddComponent<TeamSelectionController2>();
            (side.teams, side.textures, side.HDTextures) = (sprites, kits, hdKits);
        }
        else
        {
            var side = flag.GameObject.AddComponent<TeamSelectionController>();
            (side.teams, side.textures, side.HDTextures) = (sprites, kits, hdKits);
        }
        var name = MenuKit.Label(runtime, null, NameLabel, "", card, new Vector2(0, 118), new Vector2(400, 60), 40, Color.White, 5);
        name.GameObject.AddComponent<TeamNameController>().TeamNames = Teams.Names();

        // At 270 from the card's centre and 80 wide, an arrow starts at 230, 20 clear of the
        // card's edge at 210.
        var prev = MenuKit.PictureButton(runtime, null, "PrevTeamButton", MenuArt.ArrowLeft, card, new Vector2(-270, -10), new Vector2(80, 96), 10, Buttons.PrevTeam);
        var next = MenuKit.PictureButton(runtime, null, "NextTeamButton", MenuArt.ArrowRight, card, new Vector2(270, -10), new Vector2(80, 96), 10, Buttons.NextTeam);
        // Holds the arrows' own clickables, so a key press can take the same path as a click.
        var keys = runtime.CreateObject("SelectionKeys").AddComponent<SelectionKeys>();
        keys.previous = prev.GetComponent<UiClickable>();
        keys.next = next.GetComponent<UiClickable>();

        var size = new Vector2(220, 58);
        MenuKit.Button(runtime, null, "BackButton", Buttons.Back, "BACK", new Vector2(0f, 1f), new Vector2(150, -56), size, 10, MenuKit.Grey, MenuKit.GreyLit, 26);
        // The button is kept because the first selection adds a CupButton to it below. It has the
        // first focus, so Enter goes on without a move.
        var nextButton = MenuKit.Button(runtime, null, "NextButton", Buttons.Next, "NEXT", new Vector2(1f, 1f), new Vector2(-150, -56), size, 10, MenuKit.Green, MenuKit.GreenLit, 28, focusFirst: true);
        // A quick match's other side: the computer, or a second player at this machine.
        if (opponent && !cup)
        {
            var two = MenuKit.PlainButton(runtime, null, "TwoPlayersButton", TwoPlayersButton.ComputerCaption, new Vector2(0.5f, 1f), new Vector2(0, -56),
                new Vector2(280, 58), 10, MenuKit.Grey, MenuKit.GreyLit, 20);
            // The caption is found by object name, the button's name plus "Caption", so this has
            // to follow the button's creation and a rename must change both. If nothing is found,
            // caption stays null.
            two.AddComponent<TwoPlayersButton>().caption = runtime.Find("TwoPlayersButtonCaption")?.GetComponent<UiText>();
        }
        // In the cup the user's choice leads on to the cup's bracket, which draws the opponents.
        if (!opponent)
        {
            // Added in a quick match as well; cupOnly is what limits it to the cup.
            var toBracket = nextButton.AddComponent<CupButton>();
            toBracket.destination = SceneNames.MatchesScene;
            toBracket.cupOnly = true;
        }
        // A row of its own above Back and Next: between them it is covered in a 4:3 window.
        MenuKit.Label(runtime, null, "KeysHint", "Left / Right: change team   Enter: select   Esc: back",
            new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(520, 24), 16, MenuKit.Soft, 5);
        // Left and Right already step through the teams here, so they must not move the focus too.
        MenuKit.Navigator(runtime, leftRightMoveFocus: false);
    }
}

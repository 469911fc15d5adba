using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// One menu or dialog button: a click (a press and its release on the object's
/// <see cref="UiClickable"/>) does what <see cref="buttonType"/> says, and every button also
/// answers the back key in the selection scenes. A scene load asked for by an action takes effect
/// after the frame, so the action's later steps still run.
/// </summary>
public sealed class ButtonAction : Component
{
    /// <summary>
    /// Stays null where the camera or its component is missing; the Pause case then goes ahead
    /// without the dialogue check.
    /// </summary>
    private OtherDialoguesActive? oda;
    /// <summary>
    /// With the default None a click does nothing, but the button still answers the back key.
    /// </summary>
    public Buttons buttonType = Buttons.None;

    private const string MainCameraName = "Main Camera";
    private const string QuitDialogName = "QuitDialog";
    /// <summary>The last cup match; a higher stored match number means the cup is over.</summary>
    private const int LastCupMatch = StoredKeys.CupMatches;

    protected override void Start() => oda = FindObject(MainCameraName)?.GetComponent<OtherDialoguesActive>();

    protected override void Update()
    {
        // Each button polls the key, so several may call backPressed in one frame. The active
        // scene has not changed yet by then, so they all ask for the same target and do not walk
        // back several steps.
        if (Input.GetKeyDown(Key.Escape)) backPressed();
    }

    protected override void OnClick() => Act();

    /// <summary>A store page; with no address set (or a bad one) the player is told so instead of nothing happening.</summary>
    private void OpenStorePage(string key)
    {
        if (!App.OpenSuppliedUrl(key)) StoreNotice.Show(Runtime, StorePages.NotSet(key));
    }

    /// <summary>What a click on this button does.</summary>
    public void Act()
    {
        var manager = GameManager.SharedObject();
        switch (buttonType)
        {
            case Buttons.Play:
                StartQuickMatch(manager);
                AdPlacements.Fire(AdPlacement.Play, Runtime);
                break;
            case Buttons.QuickMatch:
                StartQuickMatch(manager);
                break;
            case Buttons.MoreGames:
            case Buttons.RateUs:
                OpenStorePage(buttonType == Buttons.MoreGames ? StorePages.MoreGames : StorePages.RateUs);
                break;
            case Buttons.InternationalCup:
                manager.isQuickMatch = false;
                manager.IsFirstHalf = true;
                PlayerPosition.PlayerTurn = true;
                Scenes.Load(MatchesSceneController.HasPendingCup(Settings) ? SceneNames.MatchesScene : SceneNames.FirstTeamSelection);
                break;
            case Buttons.Back:
                backPressed();
                break;
            case Buttons.Next:
                Next(manager);
                break;
            case Buttons.PrevTeam:
                StepTeam(-1);
                break;
            case Buttons.NextTeam:
                StepTeam(1);
                break;
            case Buttons.KickOff:
                Settings.Save();
                Scenes.Load(SceneNames.MatchScene);
                AdPlacements.Fire(AdPlacement.KickOff, Runtime);
                break;
            case Buttons.MainMenu:
                MainMenuSequence(manager);
                break;
            case Buttons.PlaySecondHalf:
                PlaySecondHalf(manager);
                break;
            case Buttons.Replay:
                Replay(manager);
                break;
            case Buttons.YES_QUIT:
                AdPlacements.Fire(AdPlacement.YesQuit, Runtime);
                App.Quit();
                break;
            case Buttons.NO_QUIT:
                if (AudioManager.isMusicOn) Audio.MasterVolume = 1f;
                FindObject(QuitDialogName)?.SetActive(false);
                break;
            case Buttons.Resume:
                AdPlacements.Fire(AdPlacement.Resume, Runtime);
                PauseController.isPaused = false;
                break;
            case Buttons.Pause:
                if (oda != null && oda.isOtherDialogueActive) break;
                PauseController.isPaused = true;
                AdPlacements.Fire(AdPlacement.Pause, Runtime);
                break;
            case Buttons.None:
                break;
        }
    }

    private void StartQuickMatch(GameManager manager)
    {
        manager.isQuickMatch = true;
        manager.IsFirstHalf = true;
        PlayerPosition.PlayerTurn = true;
        Scenes.Load(SceneNames.FirstTeamSelection);
    }

    private void Next(GameManager manager)
    {
        var scene = Scenes.ActiveSceneName;
        // In a cup this does nothing on the first selection scene; a CupButton marked cupOnly can
        // take that click to its own destination instead.
        if (scene == SceneNames.FirstTeamSelection && manager.isQuickMatch) Scenes.Load(SceneNames.SecondTeamSelection);
        else if (scene == SceneNames.SecondTeamSelection) Scenes.Load(SceneNames.KickOffScene);
    }

    /// <summary>Steps the side of the active selection scene; the selection components wrap the index at their next physics step.</summary>
    private void StepTeam(int by)
    {
        var scene = Scenes.ActiveSceneName;
        // The raw index may leave the valid range for a moment: stepping back from 0 stores -1
        // until it is wrapped.
        if (scene == SceneNames.FirstTeamSelection) TeamSelectionController.teamIndex += by;
        else if (scene == SceneNames.SecondTeamSelection) TeamSelectionController2.teamIndex += by;
    }

    private void PlaySecondHalf(GameManager manager)
    {
        Time.TimeScale = 1f;
        // Static flags outlive a scene load, so a flag left set would still read as half-time in
        // the second half. The goals are not touched, which carries the first-half score over.
        InitGame.halfComplete = false;
        PlayerPosition.PlayerTurn = false;
        manager.GameTime = 0;
        manager.IsFirstHalf = false;
        // A quick match goes straight back to the pitch, a cup match passes through the kick-off
        // scene again.
        Scenes.Load(manager.isQuickMatch ? SceneNames.MatchScene : SceneNames.KickOffScene);
        AdPlacements.Fire(AdPlacement.PlaySecondHalf, Runtime);
    }

    private void Replay(GameManager manager)
    {
        Time.TimeScale = 1f;
        // Must be cleared before the match scene returns: CupResultRecorder acts as soon as it
        // sees this flag, and with the goals zeroed below it could record a 0-0.
        InitGame.matchcomplete = false;
        manager.IsFirstHalf = true;
        manager.IsGameReady = true;
        manager.playerTeamGoals = 0;
        manager.opponentTeamGoals = 0;
        Scenes.Load(SceneNames.MatchScene);
        if (AudioManager.isSFXOn) Audio.MasterVolume = 1f;
        AdPlacements.Fire(AdPlacement.Replay, Runtime);
    }

    /// <summary>Leaves a match (or the cup's final scene): flags cleared, sound and time back, the kick-off turn handed over.</summary>
    private void MainMenuSequence(GameManager manager)
    {
        AdPlacements.Fire(AdPlacement.MainMenu, Runtime);
        InitGame.halfComplete = false;
        InitGame.matchcomplete = false;
        if (AudioManager.isSFXOn) Audio.MasterVolume = 1f;
        PauseController.isPaused = false;
        Time.TimeScale = 1f;
        // Runs ahead of the early returns, so the turn changes hands whichever scene comes next.
        PlayerPosition.PlayerTurn = !PlayerPosition.PlayerTurn;
        // Tested before the match number: a finished cup stores 8, which is above LastCupMatch (7)
        // and would otherwise load this same closing scene again.
        if (Scenes.ActiveSceneName == SceneNames.FinalCeleberation)
        {
            Scenes.Load(SceneNames.MainMenu);
            return;
        }
        // CupResult has already moved this on for a recorded result: winning match 4 leaves 5
        // here, while a lost knockout match leaves 8 and takes the branch below.
        int matchNumber = Settings.GetInt(StoredKeys.matchNumber);
        if (!manager.isQuickMatch && matchNumber > LastCupMatch)
        {
            Settings.SetInt(StoredKeys.HasPendingCup, StoredKeys.False);
            Scenes.Load(SceneNames.FinalCeleberation);
            return;
        }
        if (!manager.isQuickMatch && matchNumber < LastCupMatch)
        {
            AdPlacements.Fire(AdPlacement.MainMenuToCup, Runtime);
            Scenes.Load(SceneNames.MatchesScene);
            return;
        }
        Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>The back key in the selection scenes: one step back along the way to a match.</summary>
    public void backPressed()
    {
        // Scenes not listed ignore the call, so the back key does nothing here during a match or
        // in the main menu, where GUI_MainMenu handles it.
        switch (Scenes.ActiveSceneName)
        {
            case SceneNames.FirstTeamSelection:
                Scenes.Load(SceneNames.MainMenu);
                AdPlacements.Fire(AdPlacement.BackFromFirstSelection, Runtime);
                break;
            case SceneNames.SecondTeamSelection:
                Scenes.Load(SceneNames.FirstTeamSelection);
                break;
            case SceneNames.KickOffScene:
                Scenes.Load(SceneNames.SecondTeamSelection);
                break;
        }
    }
}

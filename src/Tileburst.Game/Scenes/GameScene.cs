using System.Numerics;
using Tileburst.Engine;
using static Tileburst.Game.UiFactory;

namespace Tileburst.Game;

/// <summary>The game scene as an editor would author it: camera, board, finder, managers and the panels.</summary>
public static class GameScene
{
    /// <summary>The pause panel's sheet over the board: a shade darker than the scene's own backdrop, and opaque.</summary>
    private static readonly Color PauseBackdrop = new(0.07f, 0.08f, 0.14f);

    /// <summary>The scene's own level, used when the stored level does not exist.</summary>
    private static Level FallbackLevel() => new()
    {
        width = 7,
        height = 7,
        dots = new[] { "Red", "Blue", "Green", "Yellow", "Purple" }.Select(c => PieceTemplates.PieceFor(c)!).ToArray(),
        scoreGoals = [1000, 2000, 3000],
        endGameRequirements = new EndGameRequirements { gameType = GameType.Moves, counterValue = 20 },
    };

    public static void Build(Scene scene, GameContent content, Advertising? advertising = null)
    {
        var fallback = FallbackLevel();
        var menuExists = scene.Engine.HasScene(TileburstGame.MenuSceneName);

        // A game opened directly on a level (no menu before it) still keeps the player's progress. The
        // run's ads manager rides on the same object, as in the menu: whichever scene comes first, its
        // object is the one kept, so the full-screen ad and the video work however the level was opened.
        var gameDataObject = scene.CreateObject("Game Data");
        gameDataObject.Add(new GameData());
        if (advertising is not null)
        {
            gameDataObject.Add(new AdsManager(advertising));
            // The game's own standard banner, for this scene only; it saves through the run's GameData.
            scene.CreateObject("Banner Ad").Add(new BannerAdManager(advertising));
        }

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Add(new Camera());
        cameraObject.Add(new CameraScalar());

        var boardObject = scene.CreateObject("Board");
        boardObject.Tag = Board.BoardTag;
        boardObject.Add(new Board
        {
            world = content.World,
            level = 0,
            width = fallback.width,
            height = fallback.height,
            offSet = 5,
            // A plain match hands the board back 1.2 s after the release and each further pass adds
            // 0.5 s; the pieces still glide onto their cells well inside each wait.
            refillDelay = 0.2f,
            tilePrefab = PieceTemplates.Tile,
            obstaclePrefabs = PieceTemplates.TileTemplates(),
            dots = fallback.dots,
            destroyEffect = PieceTemplates.DestroyEffect,
            boardLayout = fallback.boardLayout,
            scoreGoals = fallback.scoreGoals,
            devShortcuts = content.DevShortcuts,
        });

        BoardEffects.Author(scene);
        scene.CreateObject("Find Matches").Add(new FindMatches());
        scene.CreateObject("Swipe Controller").Add(new SwipeController());
        scene.CreateObject("Hint Manager").Add(new HintManager { hintDelay = 6f, hintParticle = PieceTemplates.HintMarker });

        SoundBank.Author(scene, menu: false);

        // Heads-up display, in three columns that never meet: score and bar on the left, the goals in
        // the middle (they close up to share their column), the counter on the right.
        var hud = Panel(scene, null, "Hud", 270, 78, 524, 140, PanelColor, 22);
        Text(scene, hud, "Score Label", Hud.ScoreX, 34, "SCORE", 18, MutedText, Hud.ScoreWidth);
        var scoreText = Text(scene, hud, "Score", Hud.ScoreX, 66, "0", 36, TextColor, Hud.ScoreWidth);
        Image(scene, hud, "Score Bar Back", Hud.ScoreX, 108, Hud.BarWidth, 14, null, Color.FromRgb(0x0E1124));
        var bar = Image(scene, hud, "Score Bar", Hud.ScoreX, 108, Hud.BarWidth, 14, Art.Bar);
        bar.FillAmount = 0f;
        var barStars = new UiImage[3];
        for (var i = 0; i < barStars.Length; i++) barStars[i] = Image(scene, hud, "Bar Star " + (i + 1), Hud.ScoreX, 108, Hud.StarSize, Hud.StarSize, Art.StarEmpty);
        hud.Add(new ScoreBarStars { bar = bar, stars = barStars, litSprite = Art.Star, unlitSprite = Art.StarEmpty });

        var goalGameParent = scene.CreateObject("Goals", hud);
        goalGameParent.Position = new Vector3(Hud.GoalsX, 78, 0);
        goalGameParent.Add(new RowLayout { spacing = 74f, width = Hud.GoalsWidth });
        goalGameParent.Add(new GoalTicks());

        var movesLabel = Text(scene, hud, "Moves Label", Hud.CounterX, 34, "MOVES", 18, MutedText, Hud.CounterWidth).Owner;
        var timeLabel = Text(scene, hud, "Time Label", Hud.CounterX, 34, "TIME", 18, MutedText, Hud.CounterWidth).Owner;
        var counter = Text(scene, hud, "Counter", Hud.CounterX, 72, "0", 44, Accent, Hud.CounterWidth);
        var counterPulse = counter.Owner.Add(new Animator { Controller = Pulse });
        counter.Owner.Add(new CounterUrgency { counter = counter, pulse = counterPulse, normalColor = Accent, urgentColor = StopColor });

        scene.CreateObject("Score Manager").Add(new ScoreManager { scoreText = scoreText, scoreBar = bar });

        // The pause button lies under the dimmer, so it cannot be pressed while the level panel or an
        // end panel shows (resuming would hand the board back before play has started).
        var pauseObject = scene.CreateObject("Pause Manager");
        var pauseManager = pauseObject.Add(new PauseManager
        {
            musicOnSprite = Art.MusicOn,
            musicOffSprite = Art.MusicOff,
            soundOnSprite = Art.SoundOn,
            soundOffSprite = Art.SoundOff,
        });
        var pauseButton = IconButton(scene, null, "Pause Button", 504, 176, 48, Art.Pause, pauseManager.PauseGame).Button.Owner;
        pauseButton.Add(new EscapeButton());
        pauseManager.pauseButton = pauseButton;

        // A short notice over the board while a board without moves is dealt out again; it takes no presses.
        var shuffleNotice = Panel(scene, null, "Shuffle Notice", 270, 432, 420, 64, PanelColor, 32);
        shuffleNotice.GetComponent<UiPanel>()!.BlocksPointer = false;
        Text(scene, shuffleNotice, "Shuffle Notice Text", 270, 432, ShuffleNotice.Message, 24, Accent, 400);
        shuffleNotice.SetShown(false);
        scene.CreateObject("Shuffle Notice Controller").Add(new ShuffleNotice { notice = shuffleNotice });

        // Dimmer over the board, then the level-information panel that starts play.
        var fadeObject = Panel(scene, null, "Fade Panel", 270, 432, 540, 864, new Color(0.02f, 0.03f, 0.08f, 0.72f), 0);
        var fadeAnim = fadeObject.Add(new Animator { Controller = Fade });

        var info = Panel(scene, null, "Level Info", 270, 430, 440, 430, PanelColor, 28);
        var infoAnim = info.Add(new Animator { Controller = SlideOut });
        var levelTitle = Text(scene, info, "Level Title", 270, 262, "Level 1", 46, Accent, 400);
        var goalsTitle = Text(scene, info, "Goals Title", 270, 326, "Collect", 24, MutedText, 400);
        var goalIntroParent = scene.CreateObject("Intro Goals", info);
        goalIntroParent.Position = new Vector3(270, 392, 0);
        goalIntroParent.Add(new RowLayout { spacing = 96f });
        var limitText = Text(scene, info, "Limit", 270, 470, "", 24, TextColor, 400);
        var introParent = scene.CreateObject("Introductions", info);
        introParent.Position = new Vector3(270, 520, 0);

        var fadeController = scene.CreateObject("Fade Controller").Add(new FadePanelController { panelAnim = fadeAnim, gameInfoAnim = infoAnim });
        Button(scene, info, "Play Button", 270, 570, 220, 68, "Play", fadeController.Ok, GoColor).Owner.Add(new DefaultFocus());
        var help = Button(scene, info, "Help Button", 436, 570, 52, 52, "?", null, ButtonColor);

        // End panels: the loss panel first, so that the win panel lies on top when both show.
        var backToSplash = scene.CreateObject("Back To Splash").Add(new BackToSplash
        {
            sceneToLoad = menuExists ? TileburstGame.MenuSceneName : TileburstGame.GameSceneName,
        });
        // With ads, the loss panel offers the bonus video and every way out of the win panel shows the
        // full-screen ad on the way. The ads manager is the run's retained one, looked up when pressed.
        var engine = scene.Engine;
        (string, Action)? bonusVideo = advertising is null ? null : ("Bonus video", () => engine.FindSingle<AdsManager>()?.Display_RewardVideo());
        Action AfterWin(Action leave) => advertising is null ? leave : () =>
        {
            engine.FindSingle<AdsManager>()?.Display_Intertitial();
            leave();
        };
        var tryAgain = EndPanel(scene, "Try Again Panel", "Out of luck!", "", backToSplash.LoseOK, () => backToSplash.Retry(won: false), StopColor, bonusVideo, lost: true);
        var youWin = EndPanel(scene, "You Win Panel", "Level complete!", "Every goal collected.", AfterWin(backToSplash.WinOK), AfterWin(() => backToSplash.Retry(won: true)), GoColor,
            ("Next", AfterWin(backToSplash.Next)), lost: false);

        scene.CreateObject("End Game Manager").Add(new EndGameManager
        {
            requirements = fallback.endGameRequirements,
            movesLabel = movesLabel,
            timeLabel = timeLabel,
            youWinPanel = youWin,
            tryAgainPanel = tryAgain,
            counter = counter,
        });
        // After the end-game manager, whose scene start takes the level's limit.
        var infoText = scene.CreateObject("Level Info Text").Add(new LevelInfoPanel
        {
            levelText = levelTitle,
            limitText = limitText,
            panel = info,
            upper = [levelTitle.Owner, goalsTitle.Owner, goalIntroParent, limitText.Owner],
            introParent = introParent,
            helpButton = help.Owner,
        });
        help.OnClick = infoText.ToggleIntroductions;

        scene.CreateObject("Goal Manager").Add(new GoalManager
        {
            levelGoals = fallback.levelGoals,
            goalPrefab = GoalPanelTemplate,
            goalIntroParent = goalIntroParent,
            goalGameParent = goalGameParent,
        });

        // The pause panel with the two switches, over everything but the error panel. Its backdrop is
        // opaque: a paused timed level is not a board to study at leisure, so the board is hidden.
        var pausePanel = Panel(scene, null, "Pause Panel", 270, 432, 540, 864, PauseBackdrop, 0);
        Panel(scene, pausePanel, "Pause Box", 270, 432, 400, 480, PanelColor, 28);
        Text(scene, pausePanel, "Paused Title", 270, 258, "Paused", 46, Accent, 360);
        var sound = IconButton(scene, pausePanel, "Sound Switch", 200, 352, 84, Art.SoundOn, pauseManager.SoundButton);
        var music = IconButton(scene, pausePanel, "Music Switch", 340, 352, 84, Art.MusicOn, pauseManager.MusicButton);
        var resume = Button(scene, pausePanel, "Resume Button", 270, 456, 240, 62, "Resume", pauseManager.PauseGame, GoColor).Owner;
        resume.Add(new EscapeButton());
        resume.Add(new DefaultFocus());
        Button(scene, pausePanel, "Settings Button", 270, 530, 240, 56, "Settings", pauseManager.OpenSettings);
        Button(scene, pausePanel, "Exit Button", 270, 604, 240, 62, "Exit", pauseManager.ExitGame, StopColor);
        // Over the pause panel; a reset of progress leaves the level for the menu, as the level may be locked now.
        pauseManager.settings = SettingsScreen.Author(scene, pauseManager.ExitGame);
        pauseManager.pausePanel = pausePanel;
        pauseManager.soundButton = sound.Image;
        pauseManager.musicButton = music.Image;

        // A level file that failed to load is refused here, visibly; the rest of the game goes on.
        var errorPanel = Panel(scene, null, "Level Error", 270, 432, 500, 480, PanelColor, 28);
        var errorTitle = Text(scene, errorPanel, "Error Title", 270, 250, "", 30, Accent, 460);
        var errorText = Text(scene, errorPanel, "Error Message", 270, 410, "", 20, TextColor, 460);
        Button(scene, errorPanel, "Error OK", 270, 600, 200, 60, "OK", backToSplash.LoseOK);
        errorPanel.Add(new LevelErrorPanel { loadResult = content.LoadResult, titleText = errorTitle, messageText = errorText });

        // Last, so that the ads lie over everything else.
        if (advertising is not null) AdOverlay.Author(scene, advertising, content.World.levels.Length);
        SaveNotice.Author(scene);
        KeyboardPlay.Author(scene, withBoard: true);
    }

    /// <summary>
    /// An end panel: title, stars, score, a line (on the loss panel, why it ended, over each goal's
    /// progress; on the win panel, over what was left of the limit), then OK and Retry side by side and,
    /// when given, a wide third button under them.
    /// OK and Retry sit on the same spots in both panels, so the one on top takes the press.
    /// </summary>
    private static SceneObject EndPanel(Scene scene, string name, string title, string message, Action onOk, Action onRetry, Color accent,
        (string Label, Action OnClick)? third, bool lost)
    {
        var panel = Panel(scene, null, name, 270, 426, 440, 396, PanelColor, 28);
        Text(scene, panel, "Title", 270, 266, title, 42, accent, 400);
        var stars = new UiImage[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Image(scene, panel, "Star " + (i + 1), 214 + 56 * i, i == 1 ? 312 : 320, i == 1 ? 54 : 44, i == 1 ? 54 : 44, Art.StarEmpty);
            // The win panel lights its stars one by one, each with a pop.
            if (!lost) stars[i].Owner.Add(new Animator { Controller = EndPanelSummary.StarPop });
        }
        var score = Text(scene, panel, "Score", 270, 358, "Score 0", 26, TextColor, 400);
        var line = Text(scene, panel, "Message", 270, lost ? 392 : 410, message, lost ? 24 : 20, lost ? Accent : MutedText, 400);
        var left = lost ? null : Text(scene, panel, "Left", 270, 446, "", 22, Accent, 400);
        SceneObject? goals = null;
        if (lost)
        {
            goals = scene.CreateObject("Goal Progress", panel);
            goals.Position = new Vector3(270, 440, 0);
            goals.Add(new RowLayout { spacing = 96f, width = 380f });
        }
        Button(scene, panel, "OK Button", 180, 516, 150, 58, "OK", onOk, accent);
        Button(scene, panel, "Retry Button", 360, 516, 150, 58, "Retry", onRetry, ButtonColor);
        SceneObject? thirdButton = null;
        if (third is { } extra)
        {
            thirdButton = Button(scene, panel, extra.Label + " Button", 270, 580, 330, 58, extra.Label, extra.OnClick, lost ? Accent : GoColor).Owner;
            if (!lost) thirdButton.Add(new DefaultFocus());
        }
        panel.Add(new EndPanelSummary
        {
            stars = stars,
            litSprite = Art.Star,
            unlitSprite = Art.StarEmpty,
            scoreText = score,
            reasonText = lost ? line : null,
            goalParent = goals,
            goalPrefab = lost ? GoalPanelTemplate : null,
            nextButton = lost ? null : thirdButton,
            leftText = left,
            reveal = !lost,
        });
        panel.SetShown(false);
        return panel;
    }

    /// <summary>One goal: its picture above its progress text, and a tick once it is met.</summary>
    public static readonly Template GoalPanelTemplate = new("Goal Panel", obj =>
    {
        var image = obj.CreateChild("Goal Image");
        image.LocalPosition = new Vector3(0, -12, 0);
        var picture = image.Add(new UiImage { Width = 40, Height = 40 });
        var label = obj.CreateChild("Goal Text");
        label.LocalPosition = new Vector3(0, 26, 0);
        var text = label.Add(new UiText { FontSize = 20, Width = Hud.GoalWidth, Height = 24, Color = TextColor });
        var tick = obj.CreateChild("Goal Tick");
        tick.LocalPosition = new Vector3(17, -28, 0);
        tick.Add(new UiImage { Width = 22, Height = 22, Sprite = Art.Tick });
        tick.SetShown(false);
        obj.Add(new GoalPanel { thisImage = picture, thisText = text });
    });

    /// <summary>The columns of the heads-up display on the 540-wide canvas.</summary>
    public static class Hud
    {
        public const float ScoreX = 96f;
        public const float ScoreWidth = 150f;
        public const float BarWidth = 148f;
        public const float StarSize = 24f;
        public const float GoalsX = 296f;
        public const float GoalsWidth = 216f;
        public const float GoalWidth = 66f;
        public const float CounterX = 470f;
        public const float CounterWidth = 116f;
    }
}

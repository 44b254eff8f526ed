using System.Numerics;
using Tileburst.Engine;
using static Tileburst.Game.UiFactory;

namespace Tileburst.Game;

/// <summary>
/// The menu scene "Splash" as an editor would author it: the start panel, the level panel with pages
/// of nine level buttons (one button per level of the world), the confirm panel and the credits.
/// </summary>
public static class MenuScene
{
    private const float CentreX = Canvas.Width * 0.5f;
    private const float TileSize = 116f;
    private const float ColumnSpacing = 150f;
    private const float FirstRowY = 262f;
    private const float RowSpacing = 168f;
    private const float StarOffsetY = 78f;

    // A banner ad takes the bottom 54 pixels: with ads the rows there sit above it.
    private const float FooterY = 826f;
    private const float FooterYOverBanner = 788f;
    private const float PageRowY = 790f;
    private const float PageRowYOverBanner = 775f;

    private static readonly Color Dimmer = new(0.02f, 0.03f, 0.08f, 0.76f);
    private static readonly Color TitleShade = Color.FromRgb(0x9C4A12);

    public static void Build(Scene scene, GameContent content, Advertising? advertising = null)
    {
        // The first GameData of a run is retained; one that comes with a later load removes itself.
        // The ads manager rides on the same object: it saves that GameData, and survives with it.
        var gameDataObject = scene.CreateObject("Game Data");
        gameDataObject.Add(new GameData());
        if (advertising is not null) gameDataObject.Add(new AdsManager(advertising));
        scene.CreateObject("Quit Game").Add(new QuitGame());
        SoundBank.Author(scene, menu: true);

        var startManager = scene.CreateObject("Game Start Manager").Add(new GameStartManager());
        var selectManager = scene.CreateObject("Level Select Manager").Add(new LevelSelectManager());
        var credits = scene.CreateObject("Credit Button").Add(new CreditButton());

        var banner = advertising is not null;
        SettingsScreen? settings = null;
        var startPanel = BuildStartPanel(scene, startManager, credits, () => settings?.Open(), banner ? FooterYOverBanner : FooterY);
        var levelPanel = scene.CreateObject("Level Panel");
        var confirm = BuildConfirmPanel(scene);
        var pages = BuildLevelPanel(scene, levelPanel, content.World.levels.Length, startManager, selectManager, confirm, banner ? PageRowYOverBanner : PageRowY);
        var creditsImage = BuildCreditsPanel(scene, credits);
        // After a reset the menu opens again, so that every level button reads the fresh record.
        settings = SettingsScreen.Author(scene, () => scene.Engine.LoadScene(TileburstGame.MenuSceneName));

        startManager.startPanel = startPanel;
        startManager.levelPanel = levelPanel;
        selectManager.panels = pages;
        credits.imagePanel = creditsImage;

        // Last, so that the ads lie over everything else.
        if (advertising is not null) AdOverlay.Author(scene, advertising, content.World.levels.Length);
        SaveNotice.Author(scene);
        KeyboardPlay.Author(scene);
    }

    private static SceneObject BuildStartPanel(Scene scene, GameStartManager startManager, CreditButton credits, Action openSettings, float footerY)
    {
        var panel = scene.CreateObject("Start Panel");

        // A row of the game's pieces over the title, one of each colour.
        var colours = Art.PieceColors;
        for (var i = 0; i < colours.Length; i++)
        {
            var x = CentreX + (i - (colours.Length - 1) * 0.5f) * 68f;
            var y = 196f + (i % 2 == 0 ? 0f : 10f);
            Image(scene, panel, "Title Piece " + colours[i], x, y, 56, 56, Art.Piece(colours[i]));
        }
        Text(scene, panel, "Title Shade", CentreX, 300, "Tileburst", 92, TitleShade, 520);
        Text(scene, panel, "Title", CentreX, 294, "Tileburst", 92, Accent, 520);
        Text(scene, panel, "Subtitle", CentreX, 372, "Match three. Watch them burst.", 24, MutedText, 480);

        Panel(scene, panel, "Menu Card", CentreX, 604, 360, 332, PanelColor, 28);
        Button(scene, panel, "Play Button", CentreX, 496, 280, 78, "Play", startManager.PlayGame, GoColor);
        Button(scene, panel, "Settings Button", CentreX, 578, 280, 58, "Settings", openSettings);
        var creditsGroup = scene.CreateObject("Credits Button Group", panel);
        Button(scene, creditsGroup, "Credits Button", CentreX, 646, 280, 58, "Credits", credits.Credit);
        Button(scene, panel, "Quit Button", CentreX, 714, 280, 58, "Quit", scene.Engine.Quit, StopColor);
        credits.creditsPanel = creditsGroup;

        Text(scene, panel, "Footer", CentreX, footerY, "Swipe pieces to line up three or more", 18, MutedText, 500);
        return panel;
    }

    /// <summary>The level panel: title, Home, a card, and one page object per nine levels.</summary>
    private static SceneObject[] BuildLevelPanel(Scene scene, SceneObject panel, int levelCount, GameStartManager startManager,
        LevelSelectManager selectManager, SceneObject confirmPanel, float pageRowY)
    {
        Button(scene, panel, "Home Button", 84, 56, 128, 50, "Home", startManager.Home, PanelEdge).Owner.Add(new EscapeButton());
        Text(scene, panel, "Level Title", CentreX, 134, "Select Level", 48, Accent, 480);
        Panel(scene, panel, "Level Card", CentreX, 460, 510, 560, PanelColor, 30);

        // The answer to a press on a locked level, under the buttons.
        var lockedLine = Text(scene, panel, "Locked Notice", CentreX, 716, "", 22, Accent, 460);
        lockedLine.Owner.SetShown(false);
        var lockedNotice = panel.Add(new LockedLevelNotice { text = lockedLine });

        var perPage = LevelSelectManager.LevelsPerPage;
        var pageCount = Math.Max(1, (levelCount + perPage - 1) / perPage);
        var pages = new SceneObject[pageCount];
        for (var p = 0; p < pageCount; p++)
        {
            var page = scene.CreateObject("Page " + (p + 1), panel);
            pages[p] = page;
            for (var slot = 0; slot < perPage; slot++)
            {
                var number = p * perPage + slot + 1;
                if (number > levelCount) break;
                var x = CentreX + (slot % 3 - 1) * ColumnSpacing;
                var y = FirstRowY + slot / 3 * RowSpacing;
                LevelButtonAt(scene, page, number, x, y, confirmPanel, lockedNotice);
            }

            // Each page carries only the arrows that lead somewhere, and its own place among the pages.
            if (p > 0) IconButton(scene, page, "Left Arrow", 150, pageRowY, 66, Art.ArrowLeft, selectManager.PageLeft, ButtonColor);
            if (p < pageCount - 1) IconButton(scene, page, "Right Arrow", 390, pageRowY, 66, Art.ArrowRight, selectManager.PageRight, ButtonColor);
            Text(scene, page, "Page Number", CentreX, pageRowY, $"Page {p + 1} / {pageCount}", 24, MutedText, 200);
        }
        return pages;
    }

    private static void LevelButtonAt(Scene scene, SceneObject page, int number, float x, float y, SceneObject confirmPanel, LockedLevelNotice lockedNotice)
    {
        var obj = scene.CreateObject("Level " + number, page);
        obj.Position = new Vector3(x, y, 0);
        var levelButton = new LevelButton { level = number, confirmPanel = confirmPanel };
        // The tile picture is the image; the button itself stays invisible and only takes presses.
        obj.Add(new UiButton { Width = TileSize, Height = TileSize, Color = Color.Clear, OnClick = () => levelButton.ConfirmPanel(number) });
        obj.Add(new UiImage { Width = TileSize, Height = TileSize, CornerRadius = 24, Sprite = Art.LevelLocked });

        var label = Text(scene, obj, "Level Text", x, y - 2, "", 50, TextColor, TileSize);
        levelButton.levelText = label;
        levelButton.stars = StarRow(scene, obj, x, y + StarOffsetY, 28, 32, 0f);
        levelButton.activeSprite = Art.LevelActive;
        levelButton.lockedSPrite = Art.LevelLocked;
        obj.Add(levelButton);
        obj.Add(new LockedLevelAnswer { levelButton = levelButton, notice = lockedNotice });
    }

    /// <summary>
    /// Three star images over three empty slots; the stars start switched off (disabled, so not drawn)
    /// and the slots always show. Raise lifts the middle star.
    /// </summary>
    private static UiImage[] StarRow(Scene scene, SceneObject parent, float x, float y, float size, float spacing, float raise, float middleSize = 0f)
    {
        var stars = new UiImage[3];
        for (var i = 0; i < 3; i++)
        {
            var side = i == 1 && middleSize > 0f ? middleSize : size;
            var sx = x + (i - 1) * spacing;
            var sy = i == 1 ? y - raise : y;
            Image(scene, parent, "Star Slot " + (i + 1), sx, sy, side, side, Art.StarEmpty);
            stars[i] = Image(scene, parent, "Star " + (i + 1), sx, sy, side, side, Art.Star);
            stars[i].Enabled = false;
        }
        return stars;
    }

    private static SceneObject BuildConfirmPanel(Scene scene)
    {
        // The dimmer is the panel itself: it covers the level buttons while a level is on offer.
        var panel = Panel(scene, null, "Confirm Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Confirm Box", CentreX, 440, 420, 500, PanelColor, 30);
        var levelText = Text(scene, panel, "Confirm Level", CentreX, 242, "Level 1", 48, Accent, 380);
        var stars = StarRow(scene, panel, CentreX, 330, 62, 86, 16, 78);
        var startText = Text(scene, panel, "Star Text", CentreX, 396, "0/3", 24, MutedText, 200);
        Text(scene, panel, "Best Label", CentreX, 444, "Best", 22, MutedText, 200);
        var highScoreText = Text(scene, panel, "High Score", CentreX, 482, "0", 42, TextColor, 360);

        var confirm = panel.Add(new ConfirmPanel
        {
            levelToLoad = TileburstGame.GameSceneName,
            stars = stars,
            highScoreText = highScoreText,
            startText = startText,
            levelText = levelText,
        });
        Button(scene, panel, "Confirm Play", CentreX, 574, 250, 74, "Play", confirm.Play, GoColor).Owner.Add(new DefaultFocus());
        Button(scene, panel, "Confirm Cancel", CentreX, 652, 250, 56, "Cancel", confirm.Cancel, StopColor).Owner.Add(new EscapeButton());
        panel.SetShown(false);
        return panel;
    }

    private static SceneObject BuildCreditsPanel(Scene scene, CreditButton credits)
    {
        var panel = Panel(scene, null, "Credits Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Credits Box", CentreX, 432, 480, 400, PanelColor, 30);
        Text(scene, panel, "Credits Title", CentreX, 290, "Credits", 46, Accent, 400);
        Text(scene, panel, "Credits Made By", CentreX, 376, "Tileburst - made by the Tileburst team", 19, TextColor, 460);
        Text(scene, panel, "Credits Art", CentreX, 424, "Art and sound are made by the game itself", 19, MutedText, 460);
        Button(scene, panel, "Credits Close", CentreX, 536, 220, 62, "Close", credits.existCredits).Owner.Add(new EscapeButton());
        return panel;
    }
}

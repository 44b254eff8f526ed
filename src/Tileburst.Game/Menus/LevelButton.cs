using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// One level's button on a page: its number, the stars earned and its lock state, read from the save
/// record once at scene start. An unlocked button opens the confirm panel for its level.
/// </summary>
public sealed class LevelButton : Component
{
    public bool isActive;
    public Sprite? activeSprite;
    public Sprite? lockedSPrite;
    private UiImage? buttonImage;
    private UiButton? myButton;
    public UiText? levelText;
    private int starsActive;
    public UiImage[] stars = [];
    public int level;
    public SceneObject? confirmPanel;
    private GameData? gameData;

    public override void Start()
    {
        gameData = FindSingle<GameData>();
        buttonImage = GetComponent<UiImage>();
        myButton = GetComponent<UiButton>();
        LoadData();
        ActivateStars();
        ShowLevel();
        DecideSprite();
    }

    /// <summary>Offers a level (its number, 1-based) on the confirm panel, then shows the panel.</summary>
    public void ConfirmPanel(int level)
    {
        if (!confirmPanel.IsPresent()) return;
        var panel = confirmPanel.GetComponent<ConfirmPanel>();
        if (panel is not null) panel.level = level;
        confirmPanel.SetShown(true);
    }

    private void LoadData()
    {
        if (!gameData.IsPresent()) return;
        // A save file may hold fewer entries than the scene has buttons: such a level keeps its scene values.
        var index = level - 1;
        var record = gameData.saveData;
        if (index >= 0 && index < record.isActive.Length) isActive = record.isActive[index];
        if (index >= 0 && index < record.stars.Length) starsActive = record.stars[index];
    }

    // Stars are only ever switched on; the scene provides them off.
    private void ActivateStars()
    {
        for (var i = 0; i < starsActive && i < stars.Length; i++) stars[i].Enabled = true;
    }

    private void ShowLevel() => levelText?.SetNumber(level);

    private void DecideSprite()
    {
        if (buttonImage is not null) buttonImage.Sprite = isActive ? activeSprite : lockedSPrite;
        if (myButton is not null) myButton.Enabled = isActive;
        if (levelText is not null) levelText.Enabled = isActive;
    }
}

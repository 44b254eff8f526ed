using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The panel that offers one level: its stars and best score, read from the save record each time the
/// panel is shown. Play stores the level index as "Current Level" and opens the game scene.
/// </summary>
public sealed class ConfirmPanel : Component
{
    public string levelToLoad = "";
    public int level;
    private GameData? gameData;
    private int starsActive;
    private int highScore;
    public UiImage[] stars = [];
    public UiText? highScoreText;
    public UiText? startText;

    /// <summary>Shows "Level N" for the level on offer; optional.</summary>
    public UiText? levelText;

    public override void OnEnable()
    {
        gameData = FindSingle<GameData>();
        LoadData();
        ActivateStars();
        SetText();
    }

    public void Cancel() => Owner.SetShown(false);

    public void Play()
    {
        Preferences.SetInt(TileburstGame.CurrentLevelKey, level - 1);
        Engine.LoadScene(levelToLoad);
    }

    private void LoadData()
    {
        if (!gameData.IsPresent()) return;
        // A save file may hold fewer entries than there are levels: such a level keeps the previous values.
        var index = level - 1;
        var record = gameData.saveData;
        if (index >= 0 && index < record.stars.Length) starsActive = record.stars[index];
        if (index >= 0 && index < record.highScores.Length) highScore = record.highScores[index];
    }

    // One panel serves every level: each showing lights exactly this level's stars and puts out the
    // rest, or a level would show the stars of the one offered before it.
    private void ActivateStars()
    {
        for (var i = 0; i < stars.Length; i++) stars[i].Enabled = i < starsActive;
    }

    private void SetText()
    {
        highScoreText?.SetNumber(highScore);
        if (startText is not null) startText.Text = starsActive.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3";
        if (levelText is not null) levelText.Text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

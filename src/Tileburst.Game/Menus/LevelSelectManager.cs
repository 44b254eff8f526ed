using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The pages of level buttons: opens on the page of the highest unlocked level and turns one page at a time.</summary>
public sealed class LevelSelectManager : Component
{
    public const int LevelsPerPage = 9;

    public SceneObject[] panels = [];
    public SceneObject? currentPanel;
    public int page;
    private GameData? gameData;
    public int currentLevel;

    public override void Start()
    {
        gameData = FindSingle<GameData>();
        for (var i = 0; i < panels.Length; i++) panels[i].SetShown(false);
        if (gameData.IsPresent())
        {
            var unlocked = gameData.saveData.isActive;
            for (var i = 0; i < unlocked.Length; i++)
            {
                if (unlocked[i]) currentLevel = i;
            }
        }
        if (panels.Length == 0) return;
        // A save can reach past the pages this scene holds (made with a longer level list): open the last page then.
        page = Math.Clamp(currentLevel / LevelsPerPage, 0, panels.Length - 1);
        currentPanel = panels[page];
        currentPanel.SetShown(true);
    }

    public void PageRight()
    {
        if (page >= panels.Length - 1) return;
        currentPanel?.SetShown(false);
        page++;
        currentPanel = panels[page];
        currentPanel.SetShown(true);
    }

    public void PageLeft()
    {
        if (page <= 0) return;
        currentPanel?.SetShown(false);
        page--;
        currentPanel = panels[page];
        currentPanel.SetShown(true);
    }
}

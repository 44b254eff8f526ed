using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The buttons of the win and loss panels: a win unlocks the next level; OK leaves for the scene
/// named in the editor, Retry plays the level again and Next plays the one after it.
/// </summary>
public sealed class BackToSplash : Component
{
    public string sceneToLoad = "";

    /// <summary>The game scene that Retry and Next load.</summary>
    public string gameScene = TileburstGame.GameSceneName;

    private GameData? gameData;
    private Board? board;

    public override void Start()
    {
        board = FindSingle<Board>();
        gameData = FindSingle<GameData>();
    }

    public void WinOK()
    {
        UnlockNext();
        Engine.LoadScene(sceneToLoad);
    }

    public void LoseOK() => Engine.LoadScene(sceneToLoad);

    /// <summary>Plays the level again; after a win the next level is unlocked first, as OK would.</summary>
    public void Retry(bool won)
    {
        if (won) UnlockNext();
        Play(board?.level ?? Preferences.GetInt(TileburstGame.CurrentLevelKey));
    }

    /// <summary>After a win: unlocks and plays the next level.</summary>
    public void Next()
    {
        UnlockNext();
        Play((board?.level ?? Preferences.GetInt(TileburstGame.CurrentLevelKey)) + 1);
    }

    private void Play(int levelIndex)
    {
        Preferences.SetInt(TileburstGame.CurrentLevelKey, levelIndex);
        Engine.LoadScene(gameScene);
    }

    private void UnlockNext()
    {
        if (!gameData.IsPresent() || board is null) return;
        var next = board.level + 1;
        // A save file may hold fewer entries than there are levels: the record grows to hold them.
        gameData.EnsureEntry(next, board.world?.levels.Length ?? 0);
        var unlocked = gameData.saveData.isActive;
        if (next >= 0 && next < unlocked.Length) unlocked[next] = true;
        gameData.Save();
    }
}

namespace Tileburst.Game;

/// <summary>
/// The player's progress, one entry per level index: unlocked, best score, most stars. The field order
/// is also the member order in the save file.
/// </summary>
public sealed class SaveData
{
    /// <summary>How many entries a fresh record holds; nothing ties it to the number of levels.</summary>
    public const int FreshLength = 1000;

    public bool[] isActive;
    public int[] highScores;
    public int[] stars;

    public SaveData(bool[] isActive, int[] highScores, int[] stars)
    {
        this.isActive = isActive;
        this.highScores = highScores;
        this.stars = stars;
    }

    /// <summary>The record of a first start: only level index 0 unlocked, no scores, no stars.</summary>
    public static SaveData CreateFresh()
    {
        var unlocked = new bool[FreshLength];
        unlocked[0] = true;
        return new SaveData(unlocked, new int[FreshLength], new int[FreshLength]);
    }
}

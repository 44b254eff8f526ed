using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>What a layout entry puts on its cell at the start of a level.</summary>
public enum TileKind
{
    Breakable = 0,
    Blank = 1,
    Lock = 2,
    Concrete = 3,
    Slime = 4,
    Normal = 5,
}

/// <summary>The state of the board.</summary>
public enum GameState
{
    wait = 0,
    move = 1,
    win = 2,
    lose = 3,
    pause = 4,
}

/// <summary>Which limit a level has.</summary>
public enum GameType
{
    Moves = 0,
    Time = 1,
}

/// <summary>One special cell of a level's layout.</summary>
public sealed class TileType
{
    public int x;
    public int y;
    public TileKind tileKind;
}

/// <summary>The move or time limit of a level.</summary>
public sealed class EndGameRequirements
{
    public GameType gameType;
    public int counterValue;
}

/// <summary>One collection goal: so many things whose tag is <see cref="matchvalue"/>.</summary>
public sealed class BlankGoal
{
    public int numberNeeded;
    public int numberCollected;
    public Sprite? goalSprite;
    public string matchvalue = "";
}

/// <summary>The working record of the bomb step: the shape found and its colour.</summary>
public sealed class MatchType
{
    public int type;
    public string color = "";
}

/// <summary>A level: board size, special cells, colours in play, star thresholds, limit and goals.</summary>
public sealed class Level
{
    public int width;
    public int height;
    public TileType[] boardLayout = [];
    public Template[] dots = [];
    public int[] scoreGoals = [];
    public EndGameRequirements endGameRequirements = new();
    public BlankGoal[] levelGoals = [];
}

/// <summary>All levels in play order. An entry is null when its file could not be loaded.</summary>
public sealed class World
{
    public Level?[] levels = [];
}

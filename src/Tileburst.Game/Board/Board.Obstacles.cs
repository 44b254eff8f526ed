using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

public sealed partial class Board
{
    // One grid per obstacle tile kind, indexed by kind; the named grids are the same arrays. The grids
    // each rule asks about are picked once per board, so the per-cell checks loop over a few arrays.
    private TileBackground?[][,] tileGrids = [];
    private TileBackground?[][,] filling = [];
    private TileBackground?[][,] blocking = [];
    private (TileRule Rule, TileBackground?[,] Grid)[] hitByOwnPiece = [];
    private (TileRule Rule, TileBackground?[,] Grid)[] hitByNeighbours = [];
    private TileBackground?[][,] hitByLineBombs = [];

    /// <summary>The grid of an obstacle tile kind, indexed [column, row].</summary>
    internal TileBackground?[,] TilesOf(TileKind kind) => tileGrids[(int)kind];

    private void MakeTileGrids()
    {
        tileGrids = new TileBackground?[ObstacleRules.All.Max(r => (int)r.Kind) + 1][,];
        foreach (var rule in ObstacleRules.Tiles) tileGrids[(int)rule.Kind] = new TileBackground?[width, height];
        breakableTiles = TilesOf(TileKind.Breakable);
        lockTiles = TilesOf(TileKind.Lock);
        concreteTiles = TilesOf(TileKind.Concrete);
        slimeTiles = TilesOf(TileKind.Slime);
        filling = Grids(r => r.FillsCell).Select(p => p.Grid).ToArray();
        blocking = Grids(r => r.BlocksSwap).Select(p => p.Grid).ToArray();
        hitByOwnPiece = Grids(r => r.Damage == TileDamage.OwnPiece);
        hitByNeighbours = Grids(r => r.Damage == TileDamage.Neighbours);
        hitByLineBombs = Grids(r => r.HitByLineBombs).Select(p => p.Grid).ToArray();
    }

    private (TileRule Rule, TileBackground?[,] Grid)[] Grids(Func<TileRule, bool> which) =>
        ObstacleRules.Tiles.Where(which).Select(r => (r, TilesOf(r.Kind))).ToArray();

    private static bool AnyTileAt(TileBackground?[][,] grids, int column, int row)
    {
        foreach (var grid in grids)
        {
            if (grid[column, row].IsPresent()) return true;
        }
        return false;
    }

    private Template? PrefabOf(TileKind kind) => obstaclePrefabs.GetValueOrDefault(kind);

    private void SetPrefab(TileKind kind, Template? prefab)
    {
        if (prefab is null) obstaclePrefabs.Remove(kind);
        else obstaclePrefabs[kind] = prefab;
    }

    /// <summary>Places every obstacle tile of the layout, kind by kind in the table's order.</summary>
    private void GenerateObstacleTiles()
    {
        foreach (var rule in ObstacleRules.Tiles) Place(rule.Kind);
    }

    public void GenerateBreakableTiles() => Place(TileKind.Breakable);

    public void GenerateLockTiles() => Place(TileKind.Lock);

    public void GenerateConcreteTiles() => Place(TileKind.Concrete);

    public void GenerateSlimeTiles() => Place(TileKind.Slime);

    private void Place(TileKind kind)
    {
        if (PrefabOf(kind) is not { } prefab) return;
        var grid = TilesOf(kind);
        foreach (var entry in boardLayout)
        {
            if (entry.tileKind != kind) continue;
            var tile = Instantiate(prefab, new Vector3(entry.x, entry.y, 0));
            grid[entry.x, entry.y] = tile.GetComponent<TileBackground>();
        }
    }

    /// <summary>The tiles a destroyed piece wears down: those over its own cell, then those beside it.</summary>
    private void DamageTilesFor(int column, int row)
    {
        foreach (var (_, grid) in hitByOwnPiece) Hit(grid, column, row);
        foreach (var (rule, grid) in hitByNeighbours)
        {
            // A move that hits spreading tiles keeps them from growing this time.
            if (DamageNeighbours(grid, column, row) && rule.Spreads) makeSlime = false;
        }
    }

    /// <summary>A row or column bomb on its line hits the cell's tiles of the kinds it breaks.</summary>
    private void HitByLineBomb(int column, int row)
    {
        foreach (var grid in hitByLineBombs) Hit(grid, column, row);
    }

    public void DamageConcrete(int column, int row) => DamageNeighbours(concreteTiles, column, row);

    public void DamageSlime(int column, int row)
    {
        if (DamageNeighbours(slimeTiles, column, row)) makeSlime = false;
    }

    /// <summary>Hits the tiles on the four neighbours (left, right, below, above); true if any was hit.</summary>
    private bool DamageNeighbours(TileBackground?[,] grid, int column, int row)
    {
        var hit = false;
        if (column > 0) hit |= Hit(grid, column - 1, row);
        if (column < width - 1) hit |= Hit(grid, column + 1, row);
        if (row > 0) hit |= Hit(grid, column, row - 1);
        if (row < height - 1) hit |= Hit(grid, column, row + 1);
        return hit;
    }

    private static bool Hit(TileBackground?[,] grid, int column, int row)
    {
        var tile = grid[column, row];
        if (!tile.IsPresent()) return false;
        tile.TakeDamage(1);
        if (tile.hitPoints <= 0) grid[column, row] = null;
        return true;
    }

    // ---- slime ----

    public void CheckToMakeSlime()
    {
        var overgrown = new List<(int Column, int Row)>();
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                if (slimeTiles[i, j].IsPresent() && makeSlime) MakeNewSlime(overgrown);
            }
        }
        // An overgrown piece is removed only at the end of the frame, so until the sweep is done its
        // cell still reads as holding a piece, as growth has always seen it. What follows the sweep
        // (the dead-lock check, the shuffle) must see the board without it.
        foreach (var (column, row) in overgrown) allDots[column, row] = null;
    }

    private void MakeNewSlime(List<(int Column, int Row)> overgrown)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var column = Random.Range(0, width);
            var row = Random.Range(0, height);
            if (!slimeTiles[column, row].IsPresent()) continue;
            var direction = CheckForAdjacent(column, row);
            if (direction == Vector2.Zero) continue;
            var targetColumn = column + (int)direction.X;
            var targetRow = row + (int)direction.Y;
            // A cell overgrown earlier in this sweep already holds its slime: a second tile there would
            // take the first one's place in the grid and leave it drawn where nothing can hit it.
            if (slimeTiles[targetColumn, targetRow].IsPresent()) return;
            Destroy(allDots[targetColumn, targetRow]!);
            overgrown.Add((targetColumn, targetRow));
            if (slimePiecePrefab is null) return;
            var tile = Instantiate(slimePiecePrefab, new Vector3(targetColumn, targetRow, 0));
            slimeTiles[targetColumn, targetRow] = tile.GetComponent<TileBackground>();
            return;
        }
    }

    /// <summary>The direction of a neighbour holding a piece: right, left, up, down, or none.</summary>
    public Vector2 CheckForAdjacent(int column, int row)
    {
        if (column < width - 1 && allDots[column + 1, row].IsPresent()) return Vector2.UnitX;
        if (column > 0 && allDots[column - 1, row].IsPresent()) return -Vector2.UnitX;
        if (row < height - 1 && allDots[column, row + 1].IsPresent()) return Vector2.UnitY;
        if (row > 0 && allDots[column, row - 1].IsPresent()) return -Vector2.UnitY;
        return Vector2.Zero;
    }
}

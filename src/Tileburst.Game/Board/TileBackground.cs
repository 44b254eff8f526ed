using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>An obstacle tile: hit points, a picture that fades with every hit, and self-removal that counts for goals.</summary>
public sealed class TileBackground : Component
{
    public int hitPoints;
    private SpriteRenderer? sprite;
    private GoalManager? goalManager;

    /// <summary>The pictures after one hit, two hits...; the last one stays for any further hits. Empty: the picture stays.</summary>
    public Sprite[] damageSprites = [];

    /// <summary>
    /// For a tile that fills its cell (concrete, slime): the cell's background tile, put in place when
    /// the tile is removed and the cell holds none yet, so the freed cell looks like every other cell.
    /// </summary>
    public Template? cellBackground;

    private int hitsTaken;

    public override void Start()
    {
        goalManager = FindSingle<GoalManager>();
        sprite = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        if (hitPoints > 0) return;
        if (goalManager.IsPresent())
        {
            goalManager.CompareGoal(Owner.Tag);
            goalManager.UpdateGoals();
        }
        if (cellBackground is not null) LeaveCellBackground(cellBackground);
        Destroy(Owner);
    }

    public void TakeDamage(int damage)
    {
        hitPoints -= damage;
        hitsTaken++;
        MakeLighter();
    }

    private void MakeLighter()
    {
        // A tile hit before its first frame has not looked up its renderer yet.
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        var color = sprite.Color;
        sprite.Color = color.WithAlpha(color.A * 0.5f);
        if (damageSprites.Length > 0) sprite.Sprite = damageSprites[Math.Min(hitsTaken, damageSprites.Length) - 1];
    }

    private void LeaveCellBackground(Template background)
    {
        var cell = Owner.Position;
        if (Engine.CurrentScene is { } scene && HasBackgroundAt(scene.Roots, background.Tag, cell)) return;
        var tile = Instantiate(background, cell);
        // The board's own background tiles are its children; a freed cell's tile joins them.
        if (FindWithTag(Board.BoardTag) is { } board) tile.SetParent(board);
    }

    private bool HasBackgroundAt(IReadOnlyList<SceneObject> objects, string tag, Vector3 cell)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsPresent() && obj != Owner && obj.Tag == tag && obj.Position == cell) return true;
            if (HasBackgroundAt(obj.Children, tag, cell)) return true;
        }
        return false;
    }
}

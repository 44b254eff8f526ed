using Tileburst.Engine;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>How the renderer places a picture.</summary>
public enum SpriteStyle
{
    /// <summary>Drawn into its rectangle; in the interface fitted without stretching.</summary>
    Picture,

    /// <summary>A board cell: the renderer alternates its shade by cell parity.</summary>
    Cell,

    /// <summary>A box the interface stretches to any size with rounded corners (level tiles, the score bar).</summary>
    Box,
}

/// <summary>A picture painted for a sprite name.</summary>
public sealed record PaintedSprite(PixelImage Image, SpriteStyle Style, bool HasOwnArt);

/// <summary>
/// Paints the picture for a sprite name in the sprite's tint. Unknown names get a tinted rounded square
/// (a level file may name any goal picture), except tile pictures, which must each have a painter.
/// </summary>
public static class SpritePainter
{
    public const int DefaultSize = 128;

    /// <summary>A picture of the renderer's own: the lock drawn over stretched locked level tiles.</summary>
    public const string LockIconName = "desktop.lock";

    /// <summary>The names of the board's cell and tile pictures, which all have art of their own.</summary>
    public const string TilePrefix = "tile.";

    public static PaintedSprite Paint(string name, Color tint, int size = DefaultSize)
    {
        var image = new PixelImage(size);
        var color = Rgb(tint);
        var style = SpriteStyle.Picture;
        var known = true;
        switch (name)
        {
            case "tile.background": TilePainter.Background(image, color); style = SpriteStyle.Cell; break;
            case "tile.breakable": TilePainter.Breakable(image, color); break;
            case "tile.breakable.cracked": TilePainter.Breakable(image, color, damage: 1); break;
            case "tile.breakable.shattered": TilePainter.Breakable(image, color, damage: 2); break;
            case "tile.lock": TilePainter.Lock(image, color); break;
            case "tile.lock.goal": TilePainter.LockGoal(image, color); break;
            case "tile.concrete": TilePainter.Concrete(image, color); break;
            case "tile.concrete.cracked": TilePainter.Concrete(image, color, cracked: true); break;
            case "tile.slime": TilePainter.Slime(image, color); break;
            case "marker.row": MarkerPainter.Arrow(image, vertical: false); break;
            case "marker.column": MarkerPainter.Arrow(image, vertical: true); break;
            case "marker.color": MarkerPainter.RainbowOrb(image); break;
            case "marker.adjacent": MarkerPainter.Burst(image); break;
            case "effect.destroy": MarkerPainter.DestroyFlash(image, color); break;
            case "effect.hint": MarkerPainter.HintGlow(image, color); break;
            case "effect.sweep.row": EffectPainter.Sweep(image, color, vertical: false); break;
            case "effect.sweep.column": EffectPainter.Sweep(image, color, vertical: true); break;
            case "effect.ring": EffectPainter.Ring(image, color); break;
            case "effect.ring.rainbow": EffectPainter.RainbowRing(image); break;
            case "effect.rays": EffectPainter.Rays(image, color); break;
            case "effect.flash": EffectPainter.Flash(image, color); break;
            case "ui.star": IconPainter.Star(image, color); break;
            case "ui.star.empty": IconPainter.EmptyStar(image, color); break;
            case "ui.level.active": IconPainter.LevelTile(image, color, locked: false); style = SpriteStyle.Box; break;
            case "ui.level.locked": IconPainter.LevelTile(image, color, locked: true); style = SpriteStyle.Box; break;
            case "ui.sound.on": IconPainter.Sound(image, color, on: true); break;
            case "ui.sound.off": IconPainter.Sound(image, color, on: false); break;
            case "ui.music.on": IconPainter.Music(image, color, on: true); break;
            case "ui.music.off": IconPainter.Music(image, color, on: false); break;
            case "ui.pause": IconPainter.Pause(image, color); break;
            case "ui.arrow.left": IconPainter.Arrow(image, color, right: false); break;
            case "ui.arrow.right": IconPainter.Arrow(image, color, right: true); break;
            case "ui.bar": IconPainter.Bar(image, color); style = SpriteStyle.Box; break;
            case "ui.moves": IconPainter.Moves(image, color); break;
            case "ui.clock": IconPainter.Clock(image, color); break;
            case "ui.tick": IconPainter.Tick(image, color); break;
            case LockIconName: IconPainter.LockIcon(image); break;
            case var tile when tile.StartsWith(TilePrefix, StringComparison.Ordinal):
                // The board's own pictures are never guessed at: a tile kind without its painter is a fault.
                throw new InvalidOperationException($"no painter for the tile picture \"{name}\": give its kind a case here and a method in TilePainter");
            default:
                var pieceColor = name.StartsWith("piece.", StringComparison.Ordinal) ? name["piece.".Length..] : "";
                var pieceShape = PiecePainter.ShapeOf(pieceColor);
                if (pieceShape is not null) PiecePainter.Paint(image, pieceColor, pieceShape, color);
                else
                {
                    IconPainter.Fallback(image, color);
                    known = false;
                }
                break;
        }
        return new PaintedSprite(image, style, known);
    }
}

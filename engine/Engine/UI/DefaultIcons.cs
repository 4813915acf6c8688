/*
 * Paints a sheet of 64-pixel icons into one texture and registers each under a name. Build hands
 * the texture's pixel array to a single IconPainter, then the local function Icon takes the next
 * grid cell, aims the painter at it, runs the drawing callback and adds the cell's rectangle to
 * the sheet. Shapes are distance functions, negative inside, in cell coordinates from 0 to 64 with
 * small y at the top. Fills run in order, so later ones cover earlier ones, and most pictures
 * start with a dark silhouette and put a smaller, lighter shape on it.
 */
using System.Numerics;
using Engine.Mathematics;
using static Engine.UI.IconPainter;

namespace Engine.UI;

/// <summary>Builds the default sprite sheet: icons of the game's resources and plain shapes, drawn in code.</summary>
internal static class DefaultIcons
{
    /// <summary>
    /// The drawings below use literal coordinates for a 64-pixel cell, so changing this value alone
    /// would resize the grid but not the shapes.
    /// </summary>
    public const int Cell = 64;
    private const int Columns = 8;
    /// <summary>
    /// Eight columns by four rows give 32 cells, of which Build fills 26. A 33rd icon would get y =
    /// 256, just past the bottom of the texture, so add a row before that.
    /// </summary>
    private const int Rows = 4;

    public static SpriteSheet Build()
    {
        var texture = new SpriteTexture("DefaultIcons", Cell * Columns, Cell * Rows);
        var sheet = new SpriteSheet("Default", texture);
        // The painter draws straight into the texture's pixels, which is why Build needs no copy
        // step at the end.
        var painter = new IconPainter(texture.Pixels, texture.Width, texture.Height);
        var index = 0;
        // The middle of a cell, (32, 32), in the same local coordinates as the shapes.
        var c = new Vector2(Cell / 2f);

        void Icon(string name, Action<IconPainter> draw, Vector4 border = default)
        {
            // Cells fill row by row in call order. The tenth icon, "wealth-free", has index 9, so
            // x = 9 % 8 * 64 = 64 and y = 9 / 8 * 64 = 64. Inserting an icon moves the later ones
            // to other cells, but their names still lead to the right rectangle.
            var x = index % Columns * Cell;
            var y = index / Columns * Cell;
            index++;
            // The one painter is shared by all the icons, so its cell must be set before the
            // callback draws, or the shapes would land on the previous icon.
            painter.SetCell(x, y, Cell);
            draw(painter);
            sheet.Add(name, new Rect(x, y, Cell, Cell), border);
        }

        // plain shapes (white, tinted by the image colour)
        Icon("white", p => p.Fill(_ => -1f, Color.White));
        Icon("circle", p => p.Fill(Circle(c, 31f), Color.White));
        Icon("ring", p => p.Fill(Ring(c, 27f, 8f), Color.White));
        // The box spans 0.5 to 63.5 and its corners curve over 16 pixels, so they end at 16.5,
        // inside the 20-pixel border. That leaves a straight middle of 24 pixels between the
        // borders.
        Icon("panel", p => p.Fill(RoundedBox(c, new Vector2(31.5f), 16f), Color.White), new Vector4(20f));
        // Cutting the inner box (half size 25.5) out of the outer one (31.5) leaves a 6-pixel
        // frame. The border matches "panel" so both can be laid over each other.
        Icon("panel-outline", p => p.Fill(Subtract(RoundedBox(c, new Vector2(31.5f), 16f), RoundedBox(c, new Vector2(25.5f), 11f)), Color.White), new Vector4(20f));

        var gold = Color.FromBytes(255, 200, 40);
        var goldDark = Color.FromBytes(196, 128, 20);
        Icon("coins", p =>
        {
            // The dark disc sits 2 lower and reaches y = 61, while the bright one ends at 58, so
            // the rim shows below as the coin's thickness and is hidden at the top.
            p.Fill(Circle(c + new Vector2(0, 2), 27f), goldDark);
            // The gradient limits 6 and 58 are the top and bottom of this disc, 32 - 26 and 32 +
            // 26.
            p.FillGradient(Circle(c, 26f), Color.FromBytes(255, 226, 110), gold, 6f, 58f);
            p.Fill(Ring(c, 19f, 3f), goldDark);
            // The polyline traces an S and the segment after it adds the vertical bar.
            p.Fill(Polyline(5f, new Vector2(38, 22), new Vector2(27, 22), new Vector2(27, 32), new Vector2(37, 32), new Vector2(37, 42), new Vector2(26, 42)), goldDark);
            p.Fill(Segment(new Vector2(32, 16), new Vector2(32, 48), 3.5f), goldDark);
        });
        Icon("garbage", p =>
        {
            // Body and neck are merged into one shape so that a single gradient runs across both
            // without a seam.
            var bag = Union(Circle(new Vector2(32, 40), 21f), Polygon(new Vector2(22, 26), new Vector2(42, 26), new Vector2(36, 14), new Vector2(28, 14)));
            p.FillGradient(bag, Color.FromBytes(110, 170, 120), Color.FromBytes(50, 105, 65), 10f, 62f);
            p.Fill(Polyline(4f, new Vector2(24, 12), new Vector2(32, 17), new Vector2(40, 12)), Color.FromBytes(230, 190, 60));
            p.Fill(Segment(new Vector2(22, 38), new Vector2(28, 50), 3f), Color.FromBytes(190, 230, 200, 200));
        });
        Icon("experience", p =>
        {
            p.Fill(Star(c + new Vector2(0, 2), 30f, 13f, 5), Color.FromBytes(40, 70, 170));
            // Both stars share a centre, so the radii 26 and 11 over 30 and 13 leave a dark rim
            // around the points.
            p.FillGradient(Star(c + new Vector2(0, 2), 26f, 11f, 5), Color.FromBytes(140, 200, 255), Color.FromBytes(70, 120, 240), 4f, 56f);
        });
        Icon("gems", p =>
        {
            var outline = Polygon(new Vector2(16, 12), new Vector2(48, 12), new Vector2(60, 26), new Vector2(32, 58), new Vector2(4, 26));
            p.Fill(outline, Color.FromBytes(20, 120, 150));
            p.Fill(Polygon(new Vector2(18, 16), new Vector2(46, 16), new Vector2(55, 26), new Vector2(32, 52), new Vector2(9, 26)), Color.FromBytes(80, 220, 240));
            // The upper facet reuses the body's corners down to y = 26, and the centre facet
            // starts at that same height, so the edges of the cut meet.
            p.Fill(Polygon(new Vector2(18, 16), new Vector2(46, 16), new Vector2(55, 26), new Vector2(9, 26)), Color.FromBytes(170, 245, 255));
            p.Fill(Polygon(new Vector2(22, 26), new Vector2(42, 26), new Vector2(32, 50)), Color.FromBytes(50, 190, 220));
        });
        Icon("wealth-free", p =>
        {
            p.Fill(Polygon(new Vector2(6, 20), new Vector2(40, 8), new Vector2(60, 30), new Vector2(40, 56), new Vector2(6, 44)), Color.FromBytes(30, 140, 60));
            p.Fill(Polygon(new Vector2(9, 23), new Vector2(39, 12), new Vector2(56, 31), new Vector2(39, 52), new Vector2(9, 41)), Color.FromBytes(70, 200, 100));
            // The tag's hole is a dot in the rim colour, not a transparent gap.
            p.Fill(Circle(new Vector2(44, 31), 4f), Color.FromBytes(30, 140, 60));
            p.Fill(Polyline(6f, new Vector2(16, 32), new Vector2(23, 39), new Vector2(34, 24)), Color.White);
        });
        Icon("time", p =>
        {
            p.Fill(Circle(c, 29f), Color.FromBytes(60, 70, 90));
            p.Fill(Circle(c, 24f), Color.White);
            p.Fill(Segment(c, new Vector2(32, 15), 4.5f), Color.FromBytes(60, 70, 90));
            p.Fill(Segment(c, new Vector2(44, 38), 4.5f), Color.FromBytes(220, 60, 60));
            // The hub comes last to cover the point where both hands start.
            p.Fill(Circle(c, 3.5f), Color.FromBytes(60, 70, 90));
        });
        Icon("level", p =>
        {
            var shield = Polygon(new Vector2(8, 8), new Vector2(56, 8), new Vector2(56, 32), new Vector2(32, 60), new Vector2(8, 32));
            p.Fill(shield, Color.FromBytes(120, 60, 160));
            p.Fill(Polygon(new Vector2(12, 12), new Vector2(52, 12), new Vector2(52, 31), new Vector2(32, 55), new Vector2(12, 31)), Color.FromBytes(180, 110, 230));
            p.Fill(Polyline(6f, new Vector2(20, 38), new Vector2(32, 26), new Vector2(44, 38)), Color.White);
        });
        Icon("space", p =>
        {
            p.Fill(RoundedBox(c + new Vector2(0, 4), new Vector2(26, 20), 4f), Color.FromBytes(150, 95, 45));
            p.Fill(RoundedBox(c + new Vector2(0, 4), new Vector2(22, 16), 2f), Color.FromBytes(215, 150, 80));
            // The lid covers y 8 to 20 and overlaps the body, which starts at 16. It is also wider
            // than the body, 28 against 26 to each side, and the seam below it starts at 20.
            p.Fill(RoundedBox(new Vector2(32, 14), new Vector2(28, 6), 3f), Color.FromBytes(150, 95, 45));
            p.Fill(Segment(new Vector2(32, 20), new Vector2(32, 54), 4f), Color.FromBytes(150, 95, 45));
        });
        Icon("check", p => p.Fill(Polyline(9f, new Vector2(12, 34), new Vector2(26, 48), new Vector2(52, 18)), Color.White));
        Icon("cross", p =>
        {
            p.Fill(Segment(new Vector2(14, 14), new Vector2(50, 50), 9f), Color.White);
            p.Fill(Segment(new Vector2(50, 14), new Vector2(14, 50), 9f), Color.White);
        });
        Icon("lock", p =>
        {
            p.Fill(Ring(new Vector2(32, 26), 13f, 6f), Color.FromBytes(200, 200, 215));
            // The body starts at y = 27, just below the ring's centre at 26, so it hides the lower
            // half and leaves an arch as the shackle. It has to be painted after the ring.
            p.Fill(RoundedBox(new Vector2(32, 42), new Vector2(20, 15), 4f), Color.FromBytes(240, 190, 60));
            p.Fill(Circle(new Vector2(32, 40), 4f), Color.FromBytes(90, 60, 20));
        });
        Icon("arrow", p => p.Fill(Polygon(new Vector2(32, 4), new Vector2(60, 40), new Vector2(42, 40), new Vector2(42, 60), new Vector2(22, 60), new Vector2(22, 40), new Vector2(4, 40)), Color.White));
        Icon("star", p => p.Fill(Star(c + new Vector2(0, 2), 30f, 13f, 5), Color.FromBytes(255, 210, 60)));
        // At y = 30 the left circle's edge is at about 21 - 12.6 = 8.4, close to the polygon's
        // corner at x = 8, so the outline passes from lobes to point without a step.
        Icon("heart", p => p.Fill(Union(Union(Circle(new Vector2(21, 24), 14f), Circle(new Vector2(43, 24), 14f)), Polygon(new Vector2(8, 30), new Vector2(56, 30), new Vector2(32, 56))), Color.FromBytes(235, 70, 90)));
        Icon("finger", p =>
        {
            p.Fill(RoundedBox(new Vector2(32, 42), new Vector2(16, 18), 9f), Color.FromBytes(250, 215, 185));
            // The finger reaches down to y = 34 and the hand starts at 24, so the two overlap in
            // one colour and read as one shape.
            p.Fill(RoundedBox(new Vector2(26, 18), new Vector2(6, 16), 6f), Color.FromBytes(250, 215, 185));
            p.Fill(Ring(new Vector2(32, 42), 17f, 2f), Color.FromBytes(120, 80, 60, 180));
        });

        // the upgradable stats of the player and the upgrades button
        Icon("power", p =>
        {
            var bolt = Polygon(new Vector2(38, 3), new Vector2(12, 37), new Vector2(29, 37), new Vector2(22, 61), new Vector2(52, 24), new Vector2(35, 24), new Vector2(44, 3));
            p.Fill(bolt, Color.FromBytes(190, 110, 10));
            p.FillGradient(Polygon(new Vector2(37, 8), new Vector2(17, 34), new Vector2(33, 34), new Vector2(28, 52), new Vector2(47, 27), new Vector2(31, 27), new Vector2(39, 8)),
                Color.FromBytes(255, 240, 120), Color.FromBytes(255, 180, 30), 6f, 56f);
        });
        Icon("radius", p =>
        {
            p.Fill(Circle(c, 30f), Color.FromBytes(30, 90, 160));
            p.Fill(Circle(c, 26f), Color.FromBytes(120, 200, 255));
            p.Fill(Ring(c, 15f, 4f), Color.White);
            p.Fill(Circle(c, 5f), Color.White);
            // One arrowhead per direction, with its tip 27 from the centre and its base at 19. For
            // d = (1, 0) side is (0, 1), which gives the corners (59, 32), (51, 38) and (51, 26).
            foreach (var d in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
            {
                var side = new Vector2(-d.Y, d.X);
                p.Fill(Polygon(c + d * 27f, c + d * 19f + side * 6f, c + d * 19f - side * 6f), Color.White);
            }
        });
        Icon("speed", p =>
        {
            p.Fill(Polyline(10f, new Vector2(12, 12), new Vector2(30, 32), new Vector2(12, 52)), Color.FromBytes(30, 120, 60));
            p.Fill(Polyline(10f, new Vector2(32, 12), new Vector2(50, 32), new Vector2(32, 52)), Color.FromBytes(30, 120, 60));
            // The same points drawn 6 wide over 10 wide leave a 2-pixel outline on each side.
            p.Fill(Polyline(6f, new Vector2(12, 12), new Vector2(30, 32), new Vector2(12, 52)), Color.FromBytes(120, 230, 120));
            p.Fill(Polyline(6f, new Vector2(32, 12), new Vector2(50, 32), new Vector2(32, 52)), Color.FromBytes(120, 230, 120));
        });
        Icon("upgrades", p =>
        {
            p.Fill(Circle(c, 30f), Color.FromBytes(30, 130, 60));
            p.FillGradient(Circle(c, 27f), Color.FromBytes(120, 225, 110), Color.FromBytes(50, 170, 80), 6f, 58f);
            p.Fill(Polygon(new Vector2(32, 10), new Vector2(52, 32), new Vector2(40, 32), new Vector2(40, 52), new Vector2(24, 52), new Vector2(24, 32), new Vector2(12, 32)), Color.White);
        });

        // what the quests count: heaps cleaned up and things owned
        Icon("broom", p =>
        {
            p.Fill(Segment(new Vector2(52, 6), new Vector2(31, 34), 6f), Color.FromBytes(110, 65, 30));
            p.Fill(Segment(new Vector2(52, 6), new Vector2(31, 34), 3f), Color.FromBytes(180, 120, 60));
            var bristles = Polygon(new Vector2(22, 28), new Vector2(40, 40), new Vector2(28, 60), new Vector2(4, 50));
            p.Fill(bristles, Color.FromBytes(175, 120, 30));
            p.Fill(Polygon(new Vector2(23, 32), new Vector2(36, 41), new Vector2(26, 56), new Vector2(8, 49)), Color.FromBytes(245, 200, 80));
            // The binding is painted last, over the place where the handle disappears into the
            // bristles.
            p.Fill(Segment(new Vector2(21, 31), new Vector2(39, 42), 4f), Color.FromBytes(210, 60, 50));
        });
        Icon("owned", p =>
        {
            p.Fill(RoundedBox(new Vector2(32, 43), new Vector2(21, 16), 2f), Color.FromBytes(150, 100, 60));
            p.Fill(RoundedBox(new Vector2(32, 43), new Vector2(18, 13), 1f), Color.FromBytes(250, 235, 205));
            // The roof's base at y = 31 covers the top of the walls, which start at 27, so walls
            // must be drawn first.
            p.Fill(Polygon(new Vector2(32, 4), new Vector2(62, 31), new Vector2(2, 31)), Color.FromBytes(160, 45, 35));
            p.Fill(Polygon(new Vector2(32, 9), new Vector2(55, 29), new Vector2(9, 29)), Color.FromBytes(230, 85, 65));
            // The door ends at y = 59, level with the outer wall, so it cuts through the dark line
            // along the floor.
            p.Fill(RoundedBox(new Vector2(32, 49), new Vector2(6, 10), 2f), Color.FromBytes(120, 75, 40));
        });

        // Called once, after the last icon has been painted, so that the mark covers all the
        // drawing above.
        texture.MarkModified();
        return sheet;
    }
}

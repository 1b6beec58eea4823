/*
 * Checks the arithmetic that turns anchors, pivots, scales and layout groups into rectangles, with
 * y growing downwards from the top left. Trees are built inside the UiTestScene callback, and the
 * tests then read CanvasRect, in canvas units, or ScreenRect, in window pixels. The two differ
 * once the canvas has a scale factor other than 1. After a window resize a Host.Step comes before
 * the rectangles are read again.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point lies at the anchor point plus
    /// anchoredPosition. In the second row the pivot lands at (1280 - 10, 720 - 10); taking off the
    /// full 100 x 50 gives (1170, 660). The 640x480 values assume one canvas unit per pixel.
    /// </summary>
    public static IEnumerable<object[]> Cases => new[]
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rect at 1280x720, rect at 640x480
        new object[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 20), new Vector2(100, 50), new Rect(10, 20, 100, 50), new Rect(10, 20, 100, 50) },
        new object[] { new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50), new Rect(1170, 660, 100, 50), new Rect(530, 420, 100, 50) },
        new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), new Rect(540, 310, 200, 100), new Rect(220, 190, 200, 100) },
        // Stretched across with 20 units of margin each side; 60 high, hanging from the top.
        new object[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(-40, 60), new Rect(20, 5, 1240, 60), new Rect(20, 5, 600, 60) },
        // Fills the lower half.
        new object[] { new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 360, 1280, 360), new Rect(0, 240, 640, 240) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectsFollowAnchorsAndPivotThroughAResize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect before, Rect after)
    {
        RectTransform? rt = null;
        using var s = new UiTestScene(root =>
        {
            rt = GameObject.CreateUi("Box", root).RectTransform!;
            rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot;
            rt.AnchoredPosition = pos; rt.SizeDelta = size;
        });
        Assert.Equal(before, rt!.CanvasRect);
        s.Host.Resize(640, 480);
        s.Host.Step();
        Assert.Equal(after, rt.CanvasRect);
    }

    /// <summary>
    /// The reference is 1280x720, so 1024x768 gives ratios of 0.8 and 1.0667. Expand takes the
    /// smaller, making the canvas 1024 / 0.8 = 1280 by 960; Shrink takes the larger, making it 960
    /// by 720. In the last case both ratios are 2, so the result doesn't depend on the match
    /// weight.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1024, 768, 0.8f, 1280, 960)]
    [InlineData(ScreenMatchMode.Expand, 2560, 720, 1f, 2560, 720)]
    [InlineData(ScreenMatchMode.Shrink, 1024, 768, 1.0667f, 960, 720)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 2560, 1440, 2f, 1280, 720)]
    public void CanvasFitsItsReferenceResolutionToTheWindow(ScreenMatchMode mode, int w, int h, float scale, float cw, float ch)
    {
        using var s = new UiTestScene(_ => { }, w, h);
        s.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        s.Canvas.MatchMode = mode;
        s.Canvas.UpdateSize();
        Assert.Equal(scale, s.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, s.Canvas.Size.X, 0);
        Assert.Equal(ch, s.Canvas.Size.Y, 0);
    }

    [Fact]
    public void ScaleAboutThePivotCarriesChildrenAndCanvasScalesWithTheWindow()
    {
        RectTransform? panel = null, child = null;
        using var s = new UiTestScene(root =>
        {
            panel = UiTestScene.Box(root, "Panel", new Vector2(100, 100), new Vector2(200, 100));
            // Pivot and position change together: (200, 150) is the centre of the box as first
            // placed, so it stays where it was.
            panel.Pivot = new Vector2(0.5f, 0.5f);
            panel.AnchoredPosition = new Vector2(200, 150);
            child = UiTestScene.Box(panel, "Child", new Vector2(10, 10), new Vector2(20, 20));
        });
        // Halving about (200, 150) moves the corner to (150, 125). The child's offset of 10
        // shrinks to 5 and its size to 10, which gives (155, 130, 10, 10).
        panel!.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(150, 125, 100, 50), panel.CanvasRect);
        Assert.Equal(new Rect(155, 130, 10, 10), child!.CanvasRect);

        s.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        s.Canvas.ReferenceResolution = new Vector2(1280, 720);
        s.Host.Resize(2560, 1440);
        s.Host.Step();
        Assert.Equal(2f, s.Canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(1280, 720), s.Canvas.Size);
        // The canvas is still 1280x720 units, so the child's canvas rectangle is unchanged and its
        // screen rectangle is that times 2.
        Assert.Equal(new Rect(310, 260, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void PositionsOfUiObjectsAreTheirPivotsSoMovesAndTweensWork()
    {
        RectTransform? a = null, b = null;
        using var s = new UiTestScene(root =>
        {
            var panel = UiTestScene.Box(root, "Panel", new Vector2(100, 50), new Vector2(400, 300));
            panel.LocalScale = new Vector3(2, 2, 1);
            a = UiTestScene.Box(panel, "A", new Vector2(10, 10), new Vector2(20, 20));
            b = UiTestScene.Box(root, "B", new Vector2(700, 400), new Vector2(40, 40));
            b.Pivot = new Vector2(0.5f, 0.5f);
        });
        // The panel's scale doubles the child's offset: 100 + 2 x 10 = 120 and 50 + 2 x 10 = 70.
        Assert.Equal(new Vector3(120, 70, 0), a!.Position);
        // Moving to another object's position puts the pivots together, whatever the parents' scale.
        a.Position = b!.Position;
        // A has its pivot at its top left corner and B at its centre, so equal positions put A's
        // corner on B's centre.
        Assert.Equal(b.CanvasRect.Center, a.CanvasRect.Position);
        var before = a.CanvasRect;
        // A local move is in the parent's units, so 5 becomes 10 on the canvas. The world-space
        // move below isn't scaled, and its 10 cancels the vertical part exactly.
        a.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Rect(before.X + 10, before.Y - 10, before.Width, before.Height), a.CanvasRect);
        a.Translate(new Vector3(0, 10, 0), worldSpace: true);
        Assert.Equal(before.Y, a.CanvasRect.Y, 3);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenWithPaddingSpacingAndExpansion()
    {
        RectTransform? row = null, col = null, grid = null;
        using var s = new UiTestScene(root =>
        {
            row = UiTestScene.Box(root, "Row", Vector2.Zero, new Vector2(400, 50));
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            // Padding takes 20 of the 400 width and two gaps take 20 more, leaving 360 / 3 = 120
            // per child. R2 then starts at 10 + 2 x (120 + 10) = 270.
            h.Padding = new Padding(10, 5, 10, 5); h.Spacing = 10; h.ExpandChildWidth = true; h.ExpandChildHeight = true;
            for (var i = 0; i < 3; i++) UiTestScene.Box(row, "R" + i, Vector2.Zero, new Vector2(50, 10));

            col = UiTestScene.Box(root, "Col", new Vector2(500, 0), new Vector2(100, 10));
            var v = col.GameObject.AddComponent<VerticalLayoutGroup>();
            v.Spacing = 4; v.ExpandChildWidth = true;
            col.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            // Preferred heights are 20, 30 and 40. C2 starts at 20 + 4 + 30 + 4 = 58, and the
            // fitter grows the column from 10 to 90 + 8 = 98.
            for (var i = 0; i < 3; i++) UiTestScene.Box(col, "C" + i, Vector2.Zero, new Vector2(10, 20)).GameObject.AddComponent<LayoutElement>().PreferredHeight = 20 + 10 * i;

            grid = UiTestScene.Box(root, "Grid", new Vector2(0, 300), new Vector2(330, 300));
            var g = grid.GameObject.AddComponent<GridLayoutGroup>();
            // Three cells and two gaps need 320 of the 330 width, so a row holds three. G4 is then
            // second in the second row, at (110, 300 + 50).
            g.CellSize = new Vector2(100, 40); g.CellSpacing = new Vector2(10, 10);
            for (var i = 0; i < 5; i++) UiTestScene.Box(grid, "G" + i, Vector2.Zero, Vector2.One);
        });
        Assert.Equal(new Rect(10, 5, 120, 40), s.Find<Image>("Row/R0").Rect.CanvasRect);
        Assert.Equal(new Rect(270, 5, 120, 40), s.Find<Image>("Row/R2").Rect.CanvasRect);
        Assert.Equal(new Rect(500, 58, 100, 40), s.Find<Image>("Col/C2").Rect.CanvasRect);
        Assert.Equal(98f, col!.Size.Y);
        Assert.Equal(new Rect(220, 300, 100, 40), s.Find<Image>("Grid/G2").Rect.CanvasRect);
        Assert.Equal(new Rect(110, 350, 100, 40), s.Find<Image>("Grid/G4").Rect.CanvasRect);
    }
}

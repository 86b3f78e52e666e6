/*
 * Checks by pixel colour how authored objects are drawn in the real window. The test restarts the
 * window with a camera, an ObjectManager and a RowMap, then places people, a shoe, a filled basket
 * and three ditches through RowMap.Place. After another frame it dresses the adult through Wear
 * and captures the picture. The assertions name places in world units, which Px turns into pixels,
 * so the camera set up in the test and the numbers in Px have to agree.
 */
using System.Numerics;
using Engine;
using Game.world;

namespace Smoke.Tests;

/// <summary>A row of authored objects in the real window: people of three ages, clothing, a filled basket, a ditch line.</summary>
[Collection(WindowCollection.kName)]
public sealed class ObjectSmokeTests
{
    private readonly WindowFixture m_window;

    public ObjectSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>A map window whose local coordinates are the world's, holding the views laid on it.</summary>
    private sealed class RowMap : Component, IWorldMap
    {
        /// <summary>
        /// Filled by Place. A second object on the same cell replaces the entry but leaves the
        /// earlier one a child of the map; an empty cell reads as null.
        /// </summary>
        private readonly Dictionary<(int, int), ObjectController> m_cells = new();
        public int dimension => 64;
        public int halfDim => 32;
        public int ToLocalX(int worldX) => worldX;
        public int ToLocalY(int worldY) => worldY;
        public ObjectController? GetObject(int x, int y) => m_cells.GetValueOrDefault((x, y));
        public ObjectController? GetFloor(int x, int y) => null;
        public ObjectController? CreateNewObject(int objectId) => ObjectManager.singleton!.CreateNewObject(objectId, this, true);
        public bool OwnObject(ObjectController obj) => obj.transform.hasParent && ReferenceEquals(obj.transform.parent, transform);

        /// <summary>
        /// JustCreated comes last, when the view already has its parent, position, age and cell
        /// entry, so a lookup through GetObject finds it by then.
        /// </summary>
        public ObjectController Place(int id, int x, int y, float age = 0)
        {
            var v = CreateNewObject(id)!;
            v.transform.SetParent(transform, false);
            v.SetGridPosition(x, y);
            v.SetCurrentAge(age);
            m_cells[(x, y)] = v;
            v.JustCreated(new Vector2Int(x, y));
            return v;
        }
    }

    // The camera shows x from -0.5 to 7.5 and y from -2.7 to 3.3: 80 pixels a unit.
    private static (int x, int y) Px(float x, float y) => ((int)((x + 0.5f) * 80), (int)((y + 2.7f) * 80));

    /// <summary>
    /// Hangs the piece on a body part, so it moves with that part, and sorts it relative to the
    /// part's own order: the coat goes 2 above the body, the hat 1000 above the head.
    /// </summary>
    private static void Wear(RowMap map, ObjectController body, int id, ObjectPartController on, int orderAbove)
    {
        var piece = map.CreateNewObject(id)!;
        piece.transform.SetParent(on.transform, false);
        piece.transform.localPosition = new Vector3(piece.clothingOffset, 0);
        piece.WearMode(true);
        piece.sortController!.SetOrderOverride(true, on.renderer!.sortingOrder + orderAbove);
    }

    [Fact]
    public void A_row_of_objects_shows_ages_clothing_contents_and_linked_ditches()
    {
        RowMap? map = null;
        ObjectController? adult = null;
        m_window.Restart(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // Px rests on this position and size: a half height of 3 around y = 0.3 gives -2.7 to
            // 3.3, and 480 pixels over 6 units make 80 a unit. Change them together.
            cam.transform.position = new Vector3(3.5f, 0.3f, 0);
            cam.orthographicSize = 3;
            cam.backgroundColor = new Color(0.55f, 0.7f, 0.45f);
            new GameObject("Object Manager").AddComponent<ObjectManager>();
            map = new GameObject("World Map").AddComponent<RowMap>();
        });
        m_window.host.Step();
        map!.Place(10045, 0, 0, 1);
        map.Place(10045, 1, 0, 8);
        adult = map.Place(10045, 2, 0, 30);
        map.Place(10400, 3, 0);
        var basket = map.Place(292, 4, 0);
        basket.container!.CreateFrom(ContainerUtils.ParseObject("292,31,31,402"), map);
        for (var x = 4; x <= 6; x++) map.Place(1400, x, -1);
        m_window.host.Step();
        Wear(map, adult, 1300, adult.currentHead!, 1000);
        Wear(map, adult, 712, adult.currentBody!, 2);

        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("object-row.png");
        m_window.host.SaveScreenshot(file);

        // Older people stand taller: the highest pixel that is not background, per person.
        var background = pic.At(5, pic.height - 5);
        // The box is 0.8 units wide, so people standing one unit apart do not enter each other's
        // measurement. Rows count upwards, so a larger result means a taller person.
        int Top(float x) => pic.TopRowUnlike(background, Px(x - 0.4f, 0), Px(x + 0.4f, 2));
        var (baby, child, grown) = (Top(0), Top(1), Top(2));
        Assert.True(baby > Px(0, 0.6f).y && baby < child && child < grown, $"heights by age: {baby}, {child}, {grown} (see {file})");

        bool Has(float x0, float y0, float x1, float y1, (byte, byte, byte) colour) => pic.Has(Px(x0, y0), Px(x1, y1), colour);
        Assert.True(Has(1.7f, 1.2f, 2.3f, 1.6f, (0xD8, 0xB8, 0x60)), "a hat on the adult's head");
        Assert.True(Has(1.7f, 0.45f, 2.3f, 0.9f, (0x5E, 0x5A, 0x57)), "a coat on the adult's body");
        Assert.True(Has(2.8f, 0f, 3.2f, 0.1f, (0x4A, 0x36, 0x26)), "a shoe lying on the ground");
        Assert.True(Has(3.7f, 0f, 4.3f, 0.3f, (0xC4, 0x9A, 0x52)), "a basket");
        Assert.True(Has(3.7f, 0.1f, 4.3f, 0.5f, (0x3B, 0x5F, 0xC0)), "berries in the basket");

        // The ditches join: their extended sides meet between cells; the ends stay short.
        var ditch = (r: (byte)0x3A, g: (byte)0x2C, b: (byte)0x20);
        // The points lie 0.1 to either side of the cell borders at 4.5 and 5.5; x = 4.4 is about
        // pixel column 392.
        foreach (var x in new[] { 4.4f, 4.6f, 5.4f, 5.6f })
        {
            var between = Px(x, -1);
            Assert.True(WindowFixture.Picture.Near(pic.At(between.x, between.y), ditch, 16), $"the ditch line is continuous at x = {x}");
        }
        // The last cell ends at 6.5 and has no ditch to its right, so 0.05 inside that edge the
        // ditch colour must be missing.
        var end = Px(6.45f, -1);
        Assert.False(WindowFixture.Picture.Near(pic.At(end.x, end.y), ditch, 16), "the last ditch has a short end");
    }
}

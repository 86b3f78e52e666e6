/*
 * Exercises the world camera: its size and tracking, the ground tiles it lays out for visible
 * cells, and the highlight groups with their outline pass. Most tests build a map fixture, attach
 * a viewer to it through the helper, change the map, the viewer or the screen, and step the host
 * so that the viewer's frame update takes effect. Group ids and fling speed change within the call
 * itself, while cameras, tiles and outline colours are checked after a step. The biome art test
 * instead uses the viewer already in the game scene, because it checks the real art there.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.world;
using static Game.Tests.world.MapFixture;

namespace Game.Tests.world;

public sealed class WorldViewerTests
{
    /// <summary>
    /// The camera is added before the viewer, and the map is set before the first frame runs. A
    /// test that depends on the screen size from the start sets it before calling this, since the
    /// step here already uses it.
    /// </summary>
    private static WorldViewer Viewer(MapFixture f)
    {
        var go = new GameObject("World Camera");
        go.AddComponent<Camera>();
        var v = go.AddComponent<WorldViewer>();
        v.SetWorldMap(f.map);
        f.host.Step();
        return v;
    }

    [Fact]
    public void CameraSizeFollowsOrientationAndSetting()
    {
        using var f = new MapFixture();
        f.host.headlessPlatform.screenWidth = 1080;
        f.host.headlessPlatform.screenHeight = 1920;
        var v = Viewer(f);
        var h = GlobalSettingsManager.instance.halfWdSizeAlongLongestAxis;
        // In portrait the longest axis is vertical, so the orthographic size, which is half the
        // view's height, equals the setting itself.
        Assert.Equal(h, v.camera.orthographicSize, 4);
        Assert.False(v.isScreenLandScape);
        f.host.headlessPlatform.screenWidth = 1920;
        f.host.headlessPlatform.screenHeight = 1080;
        f.host.Step();
        // In landscape the setting covers half the width, so the half height shrinks to 1080/1920
        // of it, 0.5625 h, and the full width is 2 h.
        Assert.Equal(h * 1080 / 1920, v.camera.orthographicSize, 4);
        Assert.Equal(2 * h, v.wdSize.X, 3);
        GlobalSettingsManager.instance.cameraSizeLevel = 1;
        f.host.Step();
        Assert.Equal(GlobalSettingsManager.instance.halfWdSizeAlongLongestAxis * 1080 / 1920, v.camera.orthographicSize, 4);
        // The settings are reached through a static instance, so the level goes back to 0 for
        // whatever uses them next.
        GlobalSettingsManager.instance.cameraSizeLevel = 0;
    }

    [Fact]
    public void CameraFollowsItsTargetOrFlingsAndKeepsItInView()
    {
        using var f = new MapFixture();
        var v = Viewer(f);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(3, 4, 0);
        v.transform.position = new Vector3(0, 0, -10);
        v.wdTrackOffset = new Vector2(1, -1);
        v.SetTrackTarget(target, false);
        f.host.Step();
        // Target (3, 4) plus offset (1, -1) gives (4, 3). The camera aims half a cell higher,
        // hence 3.5, and keeps its own z of -10.
        Assert.Equal(new Vector3(4, 3.5f, -10), v.transform.position);

        v.SetTrackTarget(target, true);
        v.wdTrackOffset = Vector2.Zero;
        v.AddFreeMovement(new Vector2(0.5f, 0), 0.05f);
        f.host.Step();
        // A drag of +0.5 moves the camera by -0.5, from x 4 to 3.5, so the world seems to follow
        // the finger. The camera does not jump to the target meanwhile.
        Assert.Equal(new Vector3(3.5f, 3.5f, -10), v.transform.position);
        v.FreeMovementDone();
        // Fling speed is the last movement over its time: 0.5 / 0.05 = 10. It then falls by 50 per
        // second, so it is used up after 0.2 s, well inside the 2 s run below.
        Assert.Equal(10f, v.flingSpeed, 3);
        f.host.Step();
        var dt = f.host.frameSeconds;
        Assert.Equal(10f - 50f * dt, v.flingSpeed, 3);
        f.host.RunFor(2f);
        Assert.Equal(0f, v.flingSpeed);
        // However far it was flung, the target stays within the middle half of the view.
        var d = new Vector2(3, 4.5f) - v.transform.position.XY();
        Assert.True(MathF.Abs(d.X) <= v.wdSize.X / 4 + 1e-3f && MathF.Abs(d.Y) <= v.wdSize.Y / 4 + 1e-3f);

        v.AddFreeMovement(new Vector2(0.01f, 0), 0.02f);
        v.FreeMovementDone();
        // 0.01 / 0.02 gives 0.5, which the slowdown of 50 per second uses up in 0.01 s. The speed
        // must stop at exactly 0 and not turn negative.
        Assert.Equal(0.5f, v.flingSpeed, 3);
        f.host.RunFor(0.1f);
        Assert.Equal(0f, v.flingSpeed);
    }

    [Fact]
    public void GroundShowsEachVisibleCellByBiomeWithVariation()
    {
        using var f = new MapFixture();
        f.host.headlessPlatform.screenWidth = 1080;
        f.host.headlessPlatform.screenHeight = 1920;
        var v = Viewer(f);
        v.transform.position = new Vector3(-6, 36, -10);
        f.host.Step();
        // The camera is in place but the map holds no chunk yet, so no tile is made and no pass is
        // counted.
        Assert.Empty(v.groundTiles);
        Assert.Equal(0, v.groundPasses);

        // Covers x -12 to -3 and y 26 to 43. Two cells differ from biome 0: one has biome 100, the
        // other -1, which is drawn with the art of biome 99999.
        f.map.Commit(Chunk(-12, 26, 10, 18, (x, y) => (x, y) == (-4, 30) ? "100:0:0" : (x, y) == (-3, 30) ? "-1:0:0" : "0:0:0"));
        f.host.Step();
        Assert.Equal(1, v.groundPasses);
        string SpriteAt(int x, int y) => v.groundTiles[WorldViewer.ToKey(x, y)].biomeRenderer!.sprite!.name;
        Assert.Equal("Ground/biomes#b0_B3", SpriteAt(-7, 31));
        Assert.Equal("Ground/biomes#b0_A1", SpriteAt(-5, 40));
        Assert.Equal("Ground/biomes#b100_A0", SpriteAt(-4, 30));
        Assert.Equal("Ground/biomes#b99999_A0", SpriteAt(-3, 30));
        var tile = v.groundTiles[WorldViewer.ToKey(-7, 31)];
        Assert.Equal(new Vector3(-7, 31, 0), tile.transform.position);
        var lx = f.map.ToLocalX(-7);
        var ly = f.map.ToLocalY(31);
        // One column to the right adds 1 and one row down adds 64, so lower rows are drawn over
        // higher ones and the columns of a row do not run into the next row's numbers.
        Assert.Equal(lx + 64 * (64 - ly), tile.biomeRenderer!.sortingOrder);
        // Rows reach two cells further down than up; nothing outside the window is drawn.
        Assert.Contains(WorldViewer.ToKey(-6, 36 - 8), v.groundTiles.Keys);
        // Row 43 is the last row of the chunk and is loaded, so it is missing because of the
        // view's range and not for lack of data.
        Assert.DoesNotContain(WorldViewer.ToKey(-6, 36 + 7), v.groundTiles.Keys);

        v.transform.position = new Vector3(-30, 36, -10);
        f.host.Step();
        Assert.DoesNotContain(WorldViewer.ToKey(-7, 31), v.groundTiles.Keys);
        // A tile's frameId is the number of the pass that last showed it. One with an older number
        // should have been taken away when it left the view.
        Assert.All(v.groundTiles.Values, t => Assert.Equal(v.groundPasses, t.frameId));
        f.map.Reset();
        f.host.Step();
        Assert.Empty(v.groundTiles);
    }

    [Fact]
    public void EveryBiomeTheClientKnowsHasCompleteGroundArtAndDrawsItInTheGameScene()
    {
        // Capture starts before the fixture so that messages logged while the scene is being built
        // are caught too.
        using var logs = new LogCapture();
        using var f = new PlayersFixture();
        var v = EngineObject.FindObjectOfType<WorldViewer>()!;
        v.SetWorldMap(f.map); // as the session controller does when it starts
        var known = Enum.GetValues<EBiome>().Select(b => (int)b).ToList();
        foreach (var id in known)
        {
            var info = v.GetBiomeInfo(id);
            Assert.True(info != null, $"biome {id} has ground art");
            Assert.Equal(id, info!.biomeId);
            var n = info.numTilesX * info.numTilesY;
            Assert.True(n > 0 && info.tileSprites_A.Length == n && info.tileSprites_A.All(s => s != null), $"biome {id}: set A");
            // Ids below 100 need both sets, since the variation of a cell can pick either. From
            // 100 up only set A is required.
            if (id < 100) Assert.True(info.tileSprites_B.Length == n && info.tileSprites_B.All(s => s != null), $"biome {id}: set B");
        }

        // One column per biome around the camera, and one of cells whose biome is not known.
        var columns = known.Append(-1).ToList();
        // Adding 8 turns x from -8 to 7 into 0 to 15, so the index is never negative. Only 16
        // columns exist, so a list of more than 16 biomes would leave some unplaced and fail the
        // comparison below.
        f.map.Execute(Chunk(-8, -8, 16, 16, (x, y) => columns[(x + 8) % columns.Count] + ":0:0"));
        f.host.Step();
        var shown = new HashSet<int>();
        foreach (var tile in v.groundTiles.Values)
        {
            var drawn = tile.biomeId == -1 ? WorldViewer.kUnknownBiome : tile.biomeId;
            Assert.StartsWith($"Ground/biomes#b{drawn}_", tile.biomeRenderer!.sprite?.name ?? "no sprite");
            shown.Add(tile.biomeId);
        }
        // Sorting both sides compares them as sets: a biome that was never in view fails here just
        // as an unexpected one does.
        Assert.Equal(columns.OrderBy(c => c), shown.OrderBy(c => c));
        Assert.False(logs.Contains("has no usable ground sprite set"));
    }

    [Fact]
    public void TileSetsRepeatAcrossCellsOfAnySign()
    {
        using var f = new MapFixture();
        // The name ends in the biome id that ShowBiome is given below. Sprites are named by set
        // and index, so a result tells which set and which place in the 4 by 3 grid was chosen.
        Resources.RegisterTemplate("Index/BiomeTextureInfo_7", () =>
        {
            var go = new GameObject("Set 7");
            var info = go.AddComponent<BiomeTextureInfo>();
            info.biomeId = 7;
            info.numTilesX = 4;
            info.numTilesY = 3;
            info.tileSprites_A = Enumerable.Range(0, 12).Select(i => new Sprite(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero, 1, default, "a" + i)).ToArray()!;
            info.tileSprites_B = Enumerable.Range(0, 12).Select(i => new Sprite(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero, 1, default, "b" + i)).ToArray()!;
            return go;
        });
        var v = Viewer(f);
        var tile = new GameObject("Tile").AddComponent<GroundTile>();
        tile.gameObject.AddComponent<SpriteRenderer>();
        // The index is (y mod 3) * 4 + (x mod 4), with remainders that are never negative. Cell
        // (-1, -1) gives 2 * 4 + 3 = 11, and (-7, 31) gives 1 * 4 + 1 = 5. C#'s own % would give
        // -1 for -1 % 4 and point outside the array.
        foreach (var (x, y, name) in new[] { (-1, -1, "a11"), (-7, 31, "b5"), (4, 3, "a0"), (-5, 40, "a7") })
        {
            v.ShowBiome(tile, x, y, 7);
            Assert.Equal(name, tile.biomeRenderer!.sprite!.name);
        }
        // Variation chooses the set: 1 takes B, hence b5 above, and 0 takes A, hence a7.
        Assert.Equal(1, WorldViewer.Variation(-7, 31));
        Assert.Equal(0, WorldViewer.Variation(-5, 40));
        using var logs = new LogCapture();
        v.ShowBiome(tile, 0, 0, 55);
        // The tile still showed a7 from the loop, so a biome without art must clear the sprite and
        // not leave the old one standing.
        Assert.Null(tile.biomeRenderer!.sprite);
        Assert.True(logs.Contains("Biome 55 has no usable ground sprite set"));
    }

    [Fact]
    public void HighlightGroupsTakeRisingIdsAndDriveTheOutlinePass()
    {
        using var f = new MapFixture();
        var v = Viewer(f);
        f.map.Commit(Chunk(0, 0, 3, 1, "0:0:33 0:0:31 0:0:292"));
        var (a, b, c) = (f.map.GetObject(0, 0)!, f.map.GetObject(1, 0)!, f.map.GetObject(2, 0)!);
        f.host.Step();
        Assert.False(v.highlightIdCamera.enabled);

        v.SetHighlightedObject(a, true);
        v.SetHighlightedObject(b, true);
        Assert.Equal((1, 2), (a.highlightId, b.highlightId));
        // The parts move to the highlighted layer because the outline cameras pick what they draw
        // by layer alone, as the mask check below shows.
        Assert.All(a.parts, p => Assert.Equal(WorldLayers.kHighlighted, LayerMask.LayerToName(p.gameObject.layer)));
        f.host.Step();
        Assert.True(v.highlightIdCamera.enabled);
        Assert.Equal(1 << WorldLayers.Layer(WorldLayers.kHighlighted), v.highlightIdCamera.cullingMask);
        Assert.NotNull(v.highlightIdCamera.targetTexture);
        Assert.Equal(new Color(0, 1, 0, 1), v.highlightColor);
        Assert.True(v.highlightColorCamera.enabled);
        // With no replacement colour this camera draws the objects as they are, which the fill
        // piece needs. The other camera's texture serves the silhouettes.
        Assert.Null(v.highlightColorCamera.replacementColor);
        Assert.Equal(v.highlightIdCamera.cullingMask, v.highlightColorCamera.cullingMask);
        var pieces = v.transform.Find(WorldViewer.kOutlineName)!.GetComponentsInChildren<SpriteRenderer>();
        // Eight tinted silhouettes, then the highlighted things in their own colours over them, after every object.
        var outline = pieces.Where(r => r.name != "Outline Fill").ToArray();
        var fill = pieces.Single(r => r.name == "Outline Fill");
        Assert.Equal(8, outline.Length);
        Assert.All(outline, r => Assert.Same(v.highlightIdCamera.targetTexture, r.sprite!.texture));
        Assert.Same(v.highlightColorCamera.targetTexture, fill.sprite!.texture);
        Assert.All(pieces, r => Assert.Equal(WorldLayers.kOutlineSorting, r.sortingLayerName));
        Assert.True(SortingLayers.ValueOf(WorldLayers.kOutlineSorting) > SortingLayers.ValueOf(WorldLayers.kObjectsSorting));
        Assert.True(outline.All(r => r.sortingOrder < fill.sortingOrder));

        v.SetHighlightedObject(a, false);
        Assert.Equal(0, a.highlightId);
        // Taking out the only member removes the group itself, and the other group keeps its id.
        Assert.Equal(new[] { 2 }, v.highlightGroups.Select(g => g.id));
        v.SetHighlightedObject(c, true);
        // Id 1 is free again, but the new group takes 3, so ids rise and a freed lower one is not
        // handed out here.
        Assert.Equal(3, c.highlightId);
        v.AddHighlightedObject(a, 3);
        // No group 9 exists, so the call changes nothing and b stays in group 2. The call before
        // it moved a into the group of c, which then has two members.
        v.AddHighlightedObject(b, 9);
        Assert.Equal((3, 2), (a.highlightId, b.highlightId));
        Assert.Equal(2, v.highlightGroups.Single(g => g.id == 3).objs.Count);

        v.SetHighlightColor(new Color(1, 0, 0, 1));
        // The colour reaches the eight silhouettes on the viewer's next frame. Likewise, the
        // cameras and the outline node switch off only in the step after the last group has gone.
        f.host.Step();
        Assert.All(outline, r => Assert.Equal(new Color(1, 0, 0, 1), r.color));
        foreach (var o in new[] { a, b, c }) v.SetHighlightedObject(o, false);
        f.host.Step();
        Assert.False(v.highlightIdCamera.enabled || v.highlightColorCamera.enabled);
        Assert.False(v.transform.Find(WorldViewer.kOutlineName)!.gameObject.activeSelf);
    }

    [Fact]
    public void ADestroyedMemberLeavesItsGroupAndTheOutlinePassEnds()
    {
        using var f = new MapFixture();
        var v = Viewer(f);
        var kept = f.map.CreateNewObject(33)!;
        var gone = f.map.CreateNewObject(33)!;
        v.SetHighlightedObject(kept, true);
        v.SetHighlightedObject(gone, true);
        EngineObject.Destroy(gone.gameObject);
        f.host.Step(2); // the destroy takes effect at the end of the first

        // The destroyed object was never taken out by a call. The viewer has to notice by itself
        // and drop group 2, or the outline pass would go on after the last living member is
        // released.
        Assert.Equal(new[] { 1 }, v.highlightGroups.Select(g => g.id));
        v.SetHighlightedObject(kept, false);
        f.host.Step();
        Assert.False(v.highlightIdCamera.enabled);
    }

    [Fact]
    public void TheCellBorderMovesAndNamesItsGroup()
    {
        using var f = new MapFixture();
        var v = Viewer(f);
        v.SetHighlightedObject(f.map.CreateNewObject(33)!, true);
        v.SetHighlightedGrid(new Vector2Int(3, 4), true);
        // The highlighted object holds group 1, so the border gets 2, and its name carries that
        // id.
        Assert.Equal("CellBorder_2", v.cellBorder.name);
        Assert.True(v.cellBorder.activeSelf);
        Assert.Equal(WorldLayers.kHighlighted, LayerMask.LayerToName(v.cellBorder.layer));
        // Highlighting another cell moves the one border and keeps its group, so the id stays 2
        // and the group count does not grow.
        v.SetHighlightedGrid(new Vector2Int(5, 4), true);
        Assert.Equal("CellBorder_2", v.cellBorder.name);
        Assert.Equal(new Vector3(5, 4, 0), v.cellBorder.transform.position);
        Assert.Equal(2, v.highlightGroups.Count);
        // Switching off still moves the border to the given cell, but hides it, sets the id in its
        // name to 0 and removes its group, leaving only the object's.
        v.SetHighlightedGrid(new Vector2Int(6, 6), false);
        Assert.Equal("CellBorder_0", v.cellBorder.name);
        Assert.False(v.cellBorder.activeSelf);
        Assert.Equal(new Vector3(6, 6, 0), v.cellBorder.transform.position);
        Assert.Single(v.highlightGroups);
    }
}

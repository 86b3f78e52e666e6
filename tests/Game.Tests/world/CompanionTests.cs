/*
 * Checks companions, the objects that a registry creates under an instance id and that change by
 * executing records. The tests create one through the fixture's registry, feed it records built
 * directly or parsed from text, and step the host where movement or highlighting needs frames. A
 * companion is a lasting controller whose visible object can be swapped, returned to a pool or
 * lost, so many checks compare the controller, its current view and what the registry finds.
 * Listeners collect events, to show which records raise one and which stay silent.
 */
using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class CompanionTests
{
    private const int kDog = 1660, kPuppy = 1645;

    /// <summary>
    /// Parses a record from its text form, so a test covers the field order as well as the effect.
    /// </summary>
    private static T Line<T>(string text) where T : ObjectChange, new() => ObjectChange.Deserialize<T>(text);

    [Fact]
    public void Companions_appear_walk_rename_and_report_abilities_and_satiety()
    {
        using var f = new PlayersFixture();
        var owner = f.Show(1);
        var dog = f.companions.CreateControlledObject(40, kPuppy, "", f.map);
        owner.companion = dog;
        Assert.Same(dog, f.companions.FindByInstanceId(40));
        Assert.Equal("40", dog.gameObject.name);
        Assert.Equal(kPuppy, dog.Object!.id);

        var names = new List<string>();
        var abilities = new List<int[]?>();
        var satiety = new List<(int, int)>();
        dog.nameChanged.AddListener(names.Add);
        dog.abilitiesChanged.AddListener(abilities.Add);
        dog.satietyChanged.AddListener((v, c) => satiety.Add((v, c)));

        // One record sets the cell (2, 3), the view, the name, the abilities "1;2" and a satiety
        // of 2 out of 4, and each listener hears of its part once.
        var update = Line<ObjectUpdate>("OU\n40 2 3 1 " + kPuppy + " " + B64("Rex") + " 0 1;2 0 2 4").changes[0];
        dog.Execute(update);
        Assert.Equal("Rex", dog.Name);
        Assert.Equal(new Vector2(2, 3), dog.Position);
        Assert.Equal(new[] { 1, 2 }, dog.Abilites);
        Assert.Equal((2, 4), satiety.Single());

        // The list of abilities is unchanged and only the active one differs, so no second event
        // is raised.
        dog.Execute(new ObjectAbilities { Abilities = new[] { 1, 2 }, ActiveAbility = 2 });
        Assert.Single(abilities);
        // The order counts: the same two abilities the other way round are a change.
        dog.Execute(new ObjectAbilities { Abilities = new[] { 2, 1 } });
        Assert.Equal(2, abilities.Count);

        var ate = 0;
        dog.Object!.justAteEvent.AddListener((_, _) => ate++);
        // Satiety rises from 2 to 3, which is shown as eating. At 3 of 4 the companion is still
        // hungry.
        dog.Execute(new ObjectSatiety { Value = 3, Capacity = 4 });
        Assert.Equal(1, ate);
        Assert.True(dog.Hungry);
        Assert.Equal("3 / 4", dog.ShortStatus);
        Assert.True(dog.CanApply(f.map.CreateNewObject(kCarrot)));
        Assert.False(dog.CanApply(f.map.CreateNewObject(kStone)));
        dog.Execute(new ObjectSatiety { Value = 4, Capacity = 4 });
        Assert.False(dog.Hungry);

        dog.Execute(new ObjectNamed { Name = "Max" });
        Assert.Equal(new[] { "Rex", "Max" }, names);

        // The text gives three points, (0, 0), (1, 0) and (2, 0), so the walk must end on (2, 0)
        // with the speed back at zero.
        var move = Line<ObjectMoveBegin>("MB\n40 3 0 0 1 0 2 0 2 0 2");
        dog.Execute(move);
        Assert.True(dog.IsLocalMoving);
        Assert.True(f.host.RunUntil(() => !dog.IsLocalMoving, 300));
        Assert.Equal(new Vector2(2, 0), dog.Position);
        Assert.Equal(0f, dog.Speed);

        // Only the view is replaced; the companion object stays the same and now shows the dog.
        dog.Execute(new ObjectTransition { DisplayId = kDog });
        Assert.Equal(kDog, dog.Object!.id);
    }

    [Fact]
    public void A_walk_ignores_short_paths_and_keeps_partial_progress_into_a_new_path()
    {
        using var f = new PlayersFixture();
        var dog = f.companions.CreateControlledObject(1, kDog, "", f.map);
        // A path needs at least two points to have a segment to walk. One point here and none in
        // the next record both leave the path empty.
        dog.Execute(new ObjectMoveBegin { Path = Path((0, 0)), TotalTime = 1, Speed = 2 });
        Assert.Empty(dog.path);
        dog.Execute(Line<ObjectMoveBegin>("MB\n1 0 1 0 2"));
        Assert.Empty(dog.path);
        // A repeated cell and a total time of zero must be accepted. The next order arrives before
        // any step is run.
        dog.Execute(new ObjectMoveBegin { Path = Path((0, 0), (1, 0), (1, 0)), TotalTime = 0, Speed = 2 });
        dog.Execute(new ObjectMoveBegin { Path = Path((0, 0), (1, 0), (2, 0), (3, 0)), TotalTime = 3, Speed = 2 });
        f.host.Step(10);
        var x = dog.Position.X;
        // The first point is a cell and the later ones are offsets from it, so (1, 0), (0, 1), (0,
        // 2) means the cells (1, 0), (1, 1), (1, 2).
        dog.Execute(new ObjectMoveBegin { Path = Path((1, 0), (0, 1), (0, 2)), TotalTime = 2, Speed = 2 });
        // The cell walked from is put in front of the new path, and the segment's progress carries on.
        Assert.Equal(0, dog.currentPathIndex);
        Assert.Equal(Path((0, 0), (1, 0), (1, 1), (1, 2)), dog.path);
        f.host.Step();
        // After one more step the dog is further along towards (1, 0): it neither jumps back to
        // the start of the segment nor passes its end.
        Assert.InRange(dog.Position.X, x + 0.01f, 1f);
    }

    [Fact]
    public void A_despawned_companion_no_longer_drives_its_recycled_view_and_a_replaced_one_leaves_no_ghost()
    {
        using var f = new PlayersFixture();
        var dog = f.companions.CreateControlledObject(5, kDog, "a", f.map);
        var view = dog.Object!;
        // The walk is under way when the companion is destroyed, so a leftover link to the view
        // would show as movement in the steps below.
        dog.Execute(new ObjectMoveBegin { Path = Path((0, 0), (5, 0)), TotalTime = 2.5f, Speed = 2 });
        f.companions.DestroyControlledObject(5);
        Assert.Null(f.companions.FindByInstanceId(5));
        Assert.Null(dog.Object);
        var at = view.transform.position;
        f.host.Step(10);
        Assert.Equal(at, view.transform.position);

        var first = f.companions.CreateControlledObject(6, kDog, "a", f.map);
        var firstView = first.Object!;
        // Creating a companion under an id in use takes the view from the earlier one at once, and
        // the id then leads to the new one.
        var second = f.companions.CreateControlledObject(6, kDog, "b", f.map);
        Assert.Null(first.Object);
        Assert.Equal(0, first.transform.childCount);
        Assert.Same(second.transform, second.Object!.transform.parent);
        Assert.Same(second, f.companions.FindByInstanceId(6));
    }

    [Fact]
    public void A_transforming_companion_returns_its_highlighted_view_to_the_pool_and_the_outline_ends()
    {
        using var f = new PlayersFixture();
        var viewer = EngineObject.FindObjectOfType<WorldViewer>()!;
        var highlight = new GameObject("Interaction").AddComponent<HighlightController>();
        highlight.SetViewer(viewer);
        var dog = f.companions.CreateControlledObject(7, kPuppy, "", f.map);
        var puppy = dog.Object!;
        highlight.MarkSingleHighlight(puppy, 0);
        // The highlight group and the id camera are checked only after a step, both when the
        // outline starts and when it ends.
        f.host.Step();
        Assert.Single(viewer.highlightGroups);
        Assert.True(viewer.highlightIdCamera.enabled);

        f.companions.FindByInstanceId(7)!.Execute(new ObjectTransition { InstanceId = 7, DisplayId = kDog });
        f.host.Step();
        Assert.Equal(kDog, dog.Object!.id);
        Assert.Empty(viewer.highlightGroups);
        Assert.False(viewer.highlightIdCamera.enabled);
        // Back in its pool, not destroyed: the next puppy is that very view.
        Assert.True(puppy != null);
        Assert.False(puppy.gameObject.activeInHierarchy);
        // The pool hands out the view that was just returned, which shows that it was kept for
        // reuse.
        Assert.Same(puppy, f.map.CreateNewObject(kPuppy));
    }

    [Fact]
    public void A_first_or_lowering_satiety_report_shows_no_eating_and_no_capacity_is_never_hungry()
    {
        using var f = new PlayersFixture();
        var dog = f.companions.CreateControlledObject(3, kDog, "", f.map);
        var ate = 0;
        dog.Object!.justAteEvent.AddListener((_, _) => ate++);
        // The first report has no earlier value to rise from, and the second falls from 2 to 1, so
        // neither counts as eating.
        dog.Execute(new ObjectSatiety { Value = 2, Capacity = 5 });
        dog.Execute(new ObjectSatiety { Value = 1, Capacity = 5 });
        Assert.Equal(0, ate);
        dog.Execute(new ObjectSatiety { Value = 0, Capacity = 0 });
        Assert.False(dog.Hungry);
    }

    [Fact]
    public void The_registry_outlives_its_companions()
    {
        using var f = new PlayersFixture();
        var dog = f.companions.CreateControlledObject(9, kDog, "", f.map);
        // The companion is destroyed directly and not through DestroyControlledObject, yet a
        // lookup by its id must still give null.
        EngineObject.DestroyImmediate(dog.gameObject);
        Assert.Null(f.companions.FindByInstanceId(9));
    }
}

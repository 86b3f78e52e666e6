/*
 * Tests the recipe book against the game's real object and recipe data, without a server. BookKit
 * loads a world scene, makes the book from its template, ties it to the scene's viewer and waits
 * for the crafting depths. A test then calls Open, or Display followed by Settle once the book is
 * visible, because rows are built over several frames and the panel slides in. Afterwards it reads
 * the rows, header and history, or the rectangles and draw items the interface produced. Changing
 * the window's size or shape goes through the headless platform or the kit's constructor.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>A world scene without a server and the recipe book made from its template, in English.</summary>
internal sealed class BookKit : IDisposable
{
    public readonly HeadlessGame game;
    public readonly TransitionPreviewController book;
    public readonly WorldViewer viewer;

    /// <summary>
    /// The order matters: the world scene must be registered before it can be loaded, and the
    /// viewer exists only after the load. The book is handed its viewer before any step runs, as it
    /// moves that viewer's view when it slides.
    /// </summary>
    public BookKit(int width = 1920, int height = 1080)
    {
        game = new HeadlessGame(width: width, height: height);
        HeadlessGame.RegisterWorldScene();
        // The language is set while the scene loads, because the tests compare names and titles in
        // English.
        game.Load(HeadlessGame.kWorldScene, _ => GlobalSettingsManager.instance.firstLanguage = "en");
        viewer = EngineObject.FindObjectOfType<WorldViewer>()!;
        book = EngineObject.Instantiate(Resources.Load<GameObject>(TransitionPreviewController.kTemplate)!).GetComponent<TransitionPreviewController>()!;
        book.SetViewer(viewer);
        // The crafting depths are worked out once the object index is read.
        if (!game.host.RunUntil(() => TransitionManager.singleton!.GetObjectDepth(30) == 0, 60)) throw new TimeoutException("no depths");
        game.host.Step(1);
    }

    public HeadlessHost host => game.host;

    /// <summary>Opens the book on a subject and steps until every row is built and the slide is over.</summary>
    public void Open(int subject, EPickedLocation loc)
    {
        // Display only chooses the subject and queues its rows; making the book visible starts the
        // slide. Settle waits for both to finish.
        book.Display(subject, loc);
        book.visible = true;
        Settle();
    }

    /// <summary>
    /// Needs a visible book: a hidden one rests at uiOffset 1, so the wait would end in the
    /// exception. The extra step lets the last row be laid out before rectangles are read.
    /// </summary>
    public void Settle()
    {
        if (!host.RunUntil(() => book.waitingRows == 0 && book.uiOffset == 0, 200)) throw new TimeoutException("book not settled");
        host.Step(1);
    }

    /// <summary>Each shown row as "first slot | second slot".</summary>
    public List<string> Rows() => book.activeRows.Select(r => r.sourceElement!.description + " | " + r.resultElement!.description).ToList();

    public void Dispose() => game.Dispose();
}

public sealed class RecipeBookTests
{
    [Theory]
    // A sharp stone cutting reeds keeps the stone: the row shows the cut reeds.
    [InlineData(34, EPickedLocation.HandHeld, "Tule Reeds | Harvested Tule")]
    // A bare hand on the bush: the berry comes into the hand, the bush stays.
    [InlineData(30, EPickedLocation.OnGround, "Bare hand | Gooseberry")]
    // A pie eaten bite by bite from the hand: what its last bite leaves.
    [InlineData(570, EPickedLocation.HandHeld, "Mouth | Clay Bowl (Eventually)")]
    // A carrot has no recipe for eating: the book adds one that leaves nothing.
    [InlineData(402, EPickedLocation.HandHeld, "Mouth | Nothing")]
    // How a wild carrot is made: a dug one, in time.
    [InlineData(40, EPickedLocation.Ingredient, "Dug Wild Carrot | Time")]
    // How reed bundles are made: a bare hand on harvested reeds.
    [InlineData(124, EPickedLocation.Ingredient, "Bare hand | Harvested Tule")]
    public void A_row_shows_the_ingredient_and_the_product_that_changed(int subject, EPickedLocation loc, string row)
    {
        using var kit = new BookKit();
        kit.Open(subject, loc);
        // Other recipes of the subject may be listed too, so the row only has to be among them.
        Assert.Contains(row, kit.Rows());
    }

    [Fact]
    public void A_food_without_an_eating_recipe_gets_one_first_and_a_food_with_one_does_not()
    {
        using var kit = new BookKit();
        kit.Open(31, EPickedLocation.HandHeld);
        // The added eating row must come first, not just somewhere in the list.
        Assert.Equal("Mouth | Nothing", kit.Rows()[0]);
        // The book is open already, so a new subject needs only Display and Settle; the panel does
        // not slide again.
        kit.book.Display(570, EPickedLocation.HandHeld);
        kit.Settle();
        // The bare hand on the pie reads the same names as the pie on bare ground, so only the first shows.
        Assert.Equal(new[] { "Mouth | Clay Bowl (Eventually)" }, kit.Rows());
        // The pie has its own eating recipe, so the book must not add the one that leaves nothing.
        Assert.DoesNotContain(kit.book.activeRows, r => r.sourceElement!.description == "Mouth" && r.resultElement!.description == "Nothing");
    }

    [Fact]
    public void Recipes_of_the_same_two_ingredients_either_way_round_or_of_equally_named_ones_show_once()
    {
        using var kit = new BookKit();
        kit.Open(1927, EPickedLocation.Ingredient);         // straw on reeds and reeds on straw
        Assert.Single(kit.Rows());
        kit.book.Display(33, EPickedLocation.HandHeld);      // the two marker stones share their name
        kit.Settle();
        // Other rows are allowed here; only those beginning with the shared name are limited to
        // one.
        Assert.Single(kit.Rows(), r => r.StartsWith("Marker Stone", StringComparison.Ordinal));
        Assert.Contains("Round Stone | Sharp Stone", kit.Rows());
    }

    [Fact]
    public void Uniqueness_keeps_the_first_of_each_pair_and_of_each_pair_of_names()
    {
        using var kit = new BookKit();
        // All products are the same, so that the ingredients alone decide which entries count as
        // repeated.
        TransitionData R(int a, int t) => new() { oriActor = a, oriTarget = t, newActor = 1, newTarget = 1 };
        var list = new[] { R(124, 227), R(227, 124), R(33, 1800), R(1801, 33), R(33, 1801), R(0, 30) };
        // Entry 1 is entry 0 the other way round and drops out. Objects 1800 and 1801 have the
        // same name, so entry 3 repeats entry 2 by name and in reverse, and entry 4 repeats it by
        // name. Entry 5 has a new pair, which leaves 0, 2 and 5, each the first of its kind.
        Assert.Equal(new[] { list[0], list[2], list[5] }, TransitionPreviewController.Unique(list));
    }

    [Fact]
    public void A_made_useable_object_that_nothing_makes_shows_how_its_full_use_dummy_is_made()
    {
        using var kit = new BookKit();
        kit.Open(400, EPickedLocation.Ingredient);
        var dummy = ObjectManager.singleton!.GetFullUseDummyId(400);
        // The book swaps the subject itself for the dummy, so its id, the header's picture, the
        // title and the rows must all speak of the dummy and no longer of 400.
        Assert.Equal(dummy, kit.book.subjectId);
        Assert.Equal(dummy, kit.book.header!.subjectElement!.previewObj!.id);
        Assert.Equal("Create Carrot Row", kit.book.header.title);
        Assert.Equal(new[] { "Wet Planted Carrots | Time" }, kit.Rows());
    }

    /// <summary>
    /// One wide, one nearly square and one upright window, so that both header layouts are
    /// measured.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void The_header_gives_the_subject_its_title_the_arrow_and_back_each_a_place_of_their_own(int width, int height)
    {
        using var kit = new BookKit(width, height);
        kit.Open(34, EPickedLocation.HandHeld);
        // The second Display puts the first subject into the history, which shows the back button,
        // and looking up how something is made shows the arrow. Only then are all four pieces
        // present to be measured.
        kit.book.Display(34, EPickedLocation.Ingredient);
        kit.Settle();
        var header = kit.book.header!;
        Assert.Equal(width >= height ? "LandscapeHeader" : "PortraitHeader", header.name);
        Assert.True(header.backShown && header.arrowImage!.activeSelf);
        // Everything is compared in screen pixels, with one pixel of tolerance for rounding at the
        // header's edges.
        var own = header.Rect().screenRect;
        var pieces = new (string name, Rect rect)[]
        {
            ("slot", header.subjectElement!.Rect().screenRect), ("title", header.headerText!.rectTransform.screenRect),
            ("arrow", header.arrowImage.Rect().screenRect), ("back", header.goBackButton!.Rect().screenRect),
        };
        foreach (var (name, r) in pieces)
            Assert.True(r.yMin >= own.yMin - 1 && r.yMax <= own.yMax + 1 && r.xMin >= own.xMin - 1 && r.xMax <= own.xMax + 1, $"the {name} {r} leaves the header {own}");
        // Starting j after i compares each pair once and no piece with itself: four pieces give
        // six pairs.
        for (var i = 0; i < pieces.Length; i++)
            for (var j = i + 1; j < pieces.Length; j++)
                Assert.False(pieces[i].rect.Overlaps(pieces[j].rect), $"the {pieces[i].name} {pieces[i].rect} lies over the {pieces[j].name} {pieces[j].rect}");
        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));
    }

    /// <summary>
    /// The title depends on the subject and on where it was picked. Object 30 is a natural resource
    /// when asked how it is made, its use dummy 10951 reads "Create", and 30 picked on the ground
    /// reads "Use".
    /// </summary>
    [Theory]
    [InlineData(30, EPickedLocation.Ingredient, "Gooseberry Bush is a natural resource")]
    [InlineData(10951, EPickedLocation.Ingredient, "Create Gooseberry Bush")]    // a use dummy of the natural bush
    [InlineData(34, EPickedLocation.Ingredient, "Create Sharp Stone")]
    [InlineData(34, EPickedLocation.HandHeld, "Use Sharp Stone")]
    [InlineData(30, EPickedLocation.OnGround, "Use Gooseberry Bush")]
    public void The_header_names_the_subject(int subject, EPickedLocation loc, string title)
    {
        using var kit = new BookKit();
        kit.Open(subject, loc);
        Assert.Equal(title, kit.book.header!.title);
        // The arrow belongs to the question how something is made and is hidden when the book
        // shows what an object is used for.
        Assert.Equal(loc == EPickedLocation.Ingredient, kit.book.header.arrowImage!.activeSelf);
        // The header's preview carries -2, whereas those in the rows carry -1 and views in the
        // world 0.
        Assert.Equal(-2, kit.book.header.subjectElement!.previewObj!.highlightId);
    }

    [Theory]
    // An empty hand (or a player picked, not an object) gives the book nothing to look up.
    [InlineData(0, EPickedLocation.HandHeld, "Hold an object, or tap one in the world, to look it up here.", 1920, 1080)]
    [InlineData(0, EPickedLocation.HandHeld, "Hold an object, or tap one in the world, to look it up here.", 1280, 720)]
    [InlineData(0, EPickedLocation.HandHeld, "Hold an object, or tap one in the world, to look it up here.", 1024, 768)]
    [InlineData(0, EPickedLocation.HandHeld, "Hold an object, or tap one in the world, to look it up here.", 720, 1280)]
    [InlineData(292, EPickedLocation.OnGround, "No recipe uses Basket.", 1920, 1080)]
    [InlineData(30, EPickedLocation.Ingredient, "No recipe makes Gooseberry Bush.", 720, 1280)]
    public void An_empty_book_says_in_the_lists_place_why_it_is_empty_and_a_subject_with_recipes_shows_them_instead(
        int subject, EPickedLocation loc, string note, int width, int height)
    {
        using var kit = new BookKit(width, height);
        kit.Open(subject, loc);
        Assert.Empty(kit.book.activeRows);
        // The words the book shows over its empty list.
        var shown = UiDriver.FindActive("BookPanel/Rows/EmptyNote")?.GetComponent<Text>();
        // The note is looked up among active objects only, so finding it already proves that it
        // shows.
        Assert.NotNull(shown);
        Assert.Equal(note, shown.text);
        // No tolerance here: the note must lie wholly in the list's rectangle, which also has to
        // stay clear of the header.
        var (list, own) = (kit.book.scrollRect!.Rect().screenRect, shown.rectTransform.screenRect);
        Assert.True(own.xMin >= list.xMin && own.xMax <= list.xMax && own.yMin >= list.yMin && own.yMax <= list.yMax, $"the note {own} leaves the list {list}");
        Assert.False(own.Overlaps(kit.book.header!.Rect().screenRect), "the note lies under the header");
        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, "\n" + LayoutCheck.Describe(found));

        // The same open book now gets a subject with recipes. The note found before must be
        // switched off and not left lying under the rows.
        kit.book.Display(34, EPickedLocation.HandHeld);
        kit.Settle();
        Assert.NotEmpty(kit.book.activeRows);
        Assert.False(shown.gameObject.activeSelf);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios, at most 150. For bounds of 2 by 1, 130 / 2 = 65
    /// and 120 / 1 = 120, so 65 wins; for 1 by 3 it is 120 / 3 = 40. A berry of 0.14 would get over
    /// 800 and is held at 150. A side of 0 is left out, and with both sides 0 the scale is 1.
    /// </summary>
    [Theory]
    [InlineData(130, 120, 2, 1, 65)]
    [InlineData(130, 120, 1, 3, 40)]
    [InlineData(130, 120, 0.14f, 0.14f, 150)]     // a small berry is not blown up past 150
    [InlineData(130, 120, 0, 0, 1)]               // no collider bounds
    [InlineData(130, 120, 0, 2, 60)]              // a flat bound counts by the other side
    public void A_preview_fits_its_rectangle(float w, float h, float bw, float bh, float scale)
    {
        var s = TransElementController.PreviewScale(new Vector2(w, h), new Vector2(bw, bh));
        Assert.Equal(scale, s, 3);
    }

    [Fact]
    public void A_previewed_berry_is_scaled_by_150_and_released_previews_look_like_world_views_again()
    {
        using var kit = new BookKit();
        kit.Open(30, EPickedLocation.OnGround);
        // The reference is kept past the closing of the book, because the test looks at the same
        // view again after it has been released.
        var berry = kit.book.activeRows.Select(r => r.resultElement!.previewObj).First(p => p != null && p.id == 31)!;
        Assert.Equal(150f, berry.transform.localScale.X, 3);
        Assert.Equal(-1, berry.highlightId);
        Assert.False(berry.collidable);
        kit.book.visible = false;
        // Longer than the half second the slide takes. Only at its end is the book switched off
        // and the preview given back.
        kit.host.RunFor(0.6f);
        Assert.False(kit.book.gameObject.activeSelf);
        // A released view is used in the world again, so its highlight and scale must be back to
        // the usual values; otherwise it would turn up there 150 times too large.
        Assert.Equal(0, berry.highlightId);
        Assert.Equal(Vector3.One, berry.transform.localScale);
    }

    [Fact]
    public void A_tapped_slot_becomes_the_subject_and_back_returns_without_pushing()
    {
        using var kit = new BookKit();
        kit.Open(34, EPickedLocation.HandHeld);
        Assert.False(kit.book.header!.backShown);
        var row = kit.book.activeRows.First(r => r.resultElement!.description == "Harvested Tule");
        // The press goes to the slot's paper on the screen, so it also proves that nothing lies
        // over the slot.
        kit.game.ui.Click(row.resultElement!.buttonImage!);
        kit.Settle();
        // A tapped product is looked up by how it is made, whatever question led to it. The sharp
        // stone goes into the history, which therefore holds one entry.
        Assert.Equal((123, EPickedLocation.Ingredient), (kit.book.subjectId, kit.book.subjectLocation));
        Assert.Equal("Create Harvested Tule", kit.book.header!.title);
        Assert.Equal(1, kit.book.historyCount);
        Assert.True(kit.book.header.backShown);
        kit.game.ui.Click(kit.book.header.goBackButton!);
        kit.Settle();
        Assert.Equal((34, EPickedLocation.HandHeld), (kit.book.subjectId, kit.book.subjectLocation));
        // Going back takes the entry out and does not push the subject being left. If it did, back
        // would swap between the two for ever and never run out.
        Assert.Equal(0, kit.book.historyCount);
        Assert.Equal("Use Sharp Stone", kit.book.header!.title);
        Assert.False(kit.book.header.backShown);
    }

    [Fact]
    public void After_an_empty_hand_the_way_starts_anew_and_back_with_nothing_to_return_to_does_nothing()
    {
        using var kit = new BookKit();
        // Subject 0 stands for no object, so it is not worth returning to and must not enter the
        // history when the next subject comes.
        kit.Open(0, EPickedLocation.HandHeld);
        Assert.Equal("", kit.book.header!.title);
        kit.book.Display(123, EPickedLocation.Ingredient);   // a row tapped while the subject was 0
        kit.Settle();
        Assert.Equal(0, kit.book.historyCount);
        Assert.False(kit.book.header!.backShown);
        // The history is empty: the call must keep the present subject and not fall back to 0.
        kit.book.GoBack();
        kit.Settle();
        Assert.Equal((123, EPickedLocation.Ingredient), (kit.book.subjectId, kit.book.subjectLocation));
    }

    /// <summary>
    /// uiOffset tells how far the book is out of sight: 1 is hidden, 0 is fully in. The camera is
    /// moved so that the world stays centred in the part of the screen the book leaves free.
    /// </summary>
    [Fact]
    public void The_book_slides_in_half_a_second_from_the_left_and_shifts_the_camera_by_half_its_share()
    {
        using var kit = new BookKit();
        var panel = kit.book.uiPanel!;
        kit.book.Display(34, EPickedLocation.HandHeld);
        kit.book.visible = true;
        kit.host.Step(1);                 // wakes
        // Half of the half second, so the offset should be near 0.5; the range leaves room for
        // whole frames.
        kit.host.RunFor(0.25f);
        Assert.InRange(kit.book.uiOffset, 0.4f, 0.6f);
        Assert.True(panel.anchoredPosition.X < 0);
        kit.host.RunFor(0.3f);
        Assert.Equal(0, kit.book.uiOffset);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.Equal(TransitionPreviewController.kLandscapeWidth, panel.rect.width, 2);
        Assert.Equal(1080 - TransitionPreviewController.kLandscapeTop, panel.rect.height, 2);
        // The book's share of the 1920 wide screen, turned into world units by the width of the
        // view and then halved. It is negative because the book covers the left side.
        var expected = -TransitionPreviewController.kLandscapeWidth / 1920f * kit.viewer.wdSize.X * 0.5f;
        Assert.Equal(expected, kit.viewer.wdTrackOffset.X, 3);
        Assert.Equal(0, kit.viewer.wdTrackOffset.Y, 3);
        kit.book.visible = false;
        // Hiding runs the same slide backwards, and at its end the book is switched off and the
        // camera's shift is taken back entirely.
        kit.host.RunFor(0.55f);
        Assert.Equal(1, kit.book.uiOffset);
        Assert.False(kit.book.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, kit.viewer.wdTrackOffset);
    }

    [Fact]
    public void A_window_turned_to_portrait_lays_the_book_out_from_the_bottom_and_keeps_the_slide()
    {
        using var kit = new BookKit();
        kit.Open(34, EPickedLocation.HandHeld);
        Assert.True(kit.book.landscape);
        var landscapeHeader = kit.book.header;
        // Only the platform's size changes; the book has to notice it by itself within the next
        // two steps.
        kit.host.headlessPlatform.screenWidth = 600;
        kit.host.headlessPlatform.screenHeight = 1000;
        kit.host.Step(2);
        Assert.False(kit.book.landscape);
        // Each layout has a header of its own, so the subject's title must be carried over to the
        // other one, as checked below.
        Assert.NotSame(landscapeHeader, kit.book.header);
        Assert.Equal("PortraitHeader", kit.book.header!.name);
        var panel = kit.book.uiPanel!;
        Assert.Equal(TransitionPreviewController.kPortraitHeight, panel.rect.height, 2);
        Assert.Equal(kit.book.Rect().rect.width, panel.rect.width, 2);
        // The book was fully open and must stay so: the change of layout does not start the slide
        // again.
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.Equal(0, kit.viewer.wdTrackOffset.X, 3);
        // The same rule as in landscape, now along the height. The share is measured against 1080
        // and not against the window's 1000 pixels.
        Assert.Equal(-TransitionPreviewController.kPortraitHeight / 1080f * kit.viewer.wdSize.Y * 0.5f, kit.viewer.wdTrackOffset.Y, 3);
        // The scrolling direction turns with the layout, since upright windows set the rows in
        // columns side by side.
        Assert.True(kit.book.scrollRect!.horizontal && !kit.book.scrollRect.vertical);
        Assert.Equal("Use Sharp Stone", kit.book.header.title);
        kit.host.headlessPlatform.screenWidth = 1920;
        kit.host.headlessPlatform.screenHeight = 1080;
        kit.host.Step(2);
        Assert.True(kit.book.landscape);
        Assert.Equal(TransitionPreviewController.kLandscapeWidth, panel.rect.width, 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void In_an_upright_window_the_first_rows_show_whole_and_a_drag_along_the_list_brings_the_next_ones_in(int width, int height)
    {
        using var kit = new BookKit(width, height);
        kit.Open(235, EPickedLocation.Ingredient);     // three ways to make it: two columns
        Assert.False(kit.book.landscape);
        var rows = kit.book.activeRows.ToList();
        // With two rows or fewer there would be a single column and nothing to scroll to.
        Assert.True(rows.Count > 2, $"{rows.Count} rows: one column only");
        var viewport = kit.book.scrollRect!.viewport!.screenRect;

        // Two fixed rows a column: the first column shows whole, the rest lies beyond the list's right edge.
        Assert.Equal(rows.Take(2), rows.Where(r => WholeIn(viewport, r)));
        var last = rows.Count - 1;
        Assert.False(WholeIn(viewport, rows[last]));

        // Dragged to its end, the list shows the last column whole, and only it.
        var from = new Vector2(viewport.xMax - 10, viewport.center.Y);
        // Starts just inside the right edge and pulls left by one list width for each row, which
        // is more than the columns need, so the list is certain to reach its end.
        kit.game.ui.PressAndDrag(from, from - new Vector2(rows.Count * viewport.width, 0), steps: 10);
        kit.game.pointer.Release();
        kit.host.Step(3);
        Assert.True(kit.book.scrollRect.horizontalNormalizedPosition > 0.99f, $"the list did not scroll: {kit.book.scrollRect.horizontalNormalizedPosition}");
        // last - last % 2 is the index at which the last column starts. With three rows last is 2,
        // so the column holds row 2 alone; with four rows last is 3 and the column starts at 2 as
        // well, holding rows 2 and 3.
        Assert.Equal(rows.Skip(last - last % 2), rows.Where(r => WholeIn(viewport, r)));
    }

    /// <summary>
    /// The row's signs, both slots' papers and their names lie in the list's viewport, and each preview is
    /// drawn on its paper (shrunk with its slot).
    /// </summary>
    private static bool WholeIn(Rect viewport, TransQuaterController row)
    {
        // A row outside the viewport gives false, while a preview that is missing or leaves its
        // paper fails the test at once, whoever asks.
        var items = UISystem.instance.CollectDrawItems();
        bool Inside(Rect r) => r.xMin >= viewport.xMin - 1 && r.xMax <= viewport.xMax + 1 && r.yMin >= viewport.yMin - 1 && r.yMax <= viewport.yMax + 1;
        // A row may hide one of its signs, so only the active ones count, but at least one must be
        // there.
        var signs = new[] { row.leftImage!, row.rightImage! }.Where(i => i.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(signs);
        if (!signs.All(i => Inside(i.rectTransform.screenRect))) return false;
        foreach (var slot in new[] { row.sourceElement!, row.resultElement! })
        {
            var paper = slot.buttonImage!.rectTransform.screenRect;
            if (!Inside(paper) || !Inside(slot.descText!.rectTransform.screenRect)) return false;
            // A slot without an object, such as a bare hand, has no preview to check.
            if (slot.previewObj == null) continue;
            // A draw item does not name its owner, so the paper is recognised by its texture
            // together with its position, to within a pixel. Many slots share the texture; the
            // position tells them apart.
            var at = items.FindLastIndex(i => i.kind == EDrawKind.Sprite && ReferenceEquals(i.texture, slot.buttonImage.sprite!.texture) && Vector2.Distance(i.p0, paper.min) < 1);
            // This relies on the drawing order within a slot: paper, preview, name. Whatever
            // sprites lie between paper and name are the preview. With the paper at 10 and the
            // name at 14, items 11 to 13 are taken. Changing that order in the slot's template
            // breaks the check.
            var name = items.FindIndex(at + 1, i => i.kind == EDrawKind.Text);
            var preview = items.Skip(at + 1).Take(name - at - 1).Where(i => i.kind == EDrawKind.Sprite).ToList();
            Assert.True(at >= 0 && preview.Count > 0, $"no preview drawn for {slot.description}");
            // p0, p1 and p2 are corners of the drawn sprite; checking them all catches a turned or
            // oversized part as well.
            Assert.All(preview, i => Assert.True(new[] { i.p0, i.p1, i.p2 }.All(p => p.X >= paper.xMin - 1 && p.X <= paper.xMax + 1 && p.Y >= paper.yMin - 1 && p.Y <= paper.yMax + 1),
                $"the preview of {slot.description} ({i.p0}, {i.p2}) leaves its paper {paper}"));
        }
        return true;
    }

    [Fact]
    public void Rows_are_built_one_per_frame_and_reused()
    {
        using var kit = new BookKit();
        kit.Open(33, EPickedLocation.HandHeld);
        var rows = kit.book.activeRows.ToList();
        Assert.True(rows.Count >= 2);
        // Showing the same subject again clears the rows at once and queues them all, so the
        // counting below starts from zero.
        kit.book.Display(33, EPickedLocation.HandHeld);
        Assert.Empty(kit.book.activeRows);
        Assert.Equal(rows.Count, kit.book.waitingRows);
        for (var i = 1; i <= rows.Count; i++)
        {
            // Exactly one more row after each step: neither all in one frame nor a frame without
            // any.
            kit.host.Step(1);
            Assert.Equal(i, kit.book.activeRows.Count);
        }
        // Idle rows are put back last first and taken back last in, first out: the same rows, in the same order.
        Assert.Equal(rows, kit.book.activeRows);
    }

    [Fact]
    public void Previews_are_drawn_by_the_interface_over_their_paper_and_never_by_a_camera()
    {
        using var kit = new BookKit();
        kit.Open(30, EPickedLocation.OnGround);
        var items = UISystem.instance.CollectDrawItems();
        var berry = kit.book.activeRows.Select(r => r.resultElement!).First(e => e.previewObj?.id == 31);
        var paper = berry.buttonImage!.rectTransform.screenRect;
        var paperIndex = items.FindLastIndex(i => i.kind == EDrawKind.Sprite && ReferenceEquals(i.texture, berry.buttonImage.sprite!.texture)
            && Vector2.Distance(i.p0, paper.min) < 1);
        // Looks after the paper only, since later items are drawn on top, and takes the first
        // sprite whose corners all lie on it: the berry.
        var drawn = items.FindIndex(paperIndex + 1, i => i.kind == EDrawKind.Sprite && paper.Contains(i.p0) && paper.Contains(i.p1) && paper.Contains(i.p2));
        Assert.True(paperIndex >= 0 && drawn > paperIndex);
        // Drawn inside the scroll view's viewport.
        var viewport = kit.book.scrollRect!.viewport!.screenRect;
        // The clip rectangle cuts the preview off at the list's edge, so it cannot show over the
        // header while the list is scrolled.
        Assert.Equal(viewport, items[drawn].clip);
        // The header's preview only inside the header.
        var header = kit.book.header!.Rect().screenRect;
        // Items without a clip are skipped. The header's own are those clipped to an area centred
        // in the header and no wider than it.
        var bushItems = items.Where(i => i.kind == EDrawKind.Sprite && i.clip is { } c && header.Contains(c.center) && c.width <= header.width + 1).ToList();
        Assert.NotEmpty(bushItems);
        Assert.All(bushItems, i => Assert.True(i.clip!.Value.width <= header.width + 1 && i.clip.Value.height <= header.height + 1));
        // No camera draws a preview.
        var sheet = berry.previewObj!.GetComponentInChildren<SpriteRenderer>()!.sprite!.texture;
        var frames = new FrameKeeper(keepItems: true);
        // Replaces the renderer by one that keeps each frame's items, interface and cameras apart.
        // The step after it is needed to have a frame recorded.
        kit.host.renderer = frames;
        kit.host.Step(1);
        Assert.Contains(frames.overlay, i => ReferenceEquals(i.texture, sheet));
        Assert.DoesNotContain(frames.cameraItems, i => ReferenceEquals(i.texture, sheet));
    }
}

/*
 * Drives the companion's command list through a session whose server lines are written by the
 * test. WithCompanion opens the session, waits until the controller has taken the companion as its
 * target and the waiting cover is gone, and returns session, controller and companion together.
 * From there a test either presses controls by name through s.ui or changes the companion object
 * directly, then reads the controller's state or checks the line the server received. CommandLine
 * builds that expected line. The list has to be opened, and laid out for one step, before one of
 * its buttons can be pressed.
 */
using Engine;
using Engine.UI;
using Game.@interface;
using Game.animation;
using Game.Tests.animation;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The companion's command list: buttons by abilities, what each says and sends, and the satiety bar.</summary>
public sealed class PetCommandsTests
{
    /// <summary>The own companion on cell (1, 0) with the abilities (";"-separated) and fed 3 of 5.</summary>
    private static string CompanionWith(string name, string abilities) =>
        $"OBJECT_UPDATE\n{kCompanion} 1 0 {kOwn} {kPuppy} {(name.Length == 0 ? "\"\"" : B64(name))} 0 {abilities} 1 3 5\n";

    /// <summary>
    /// The caller owns the returned session and has to dispose it. The tests do so through a second
    /// local, `using var _s = s`, because a variable declared by deconstruction cannot itself be a
    /// using variable.
    /// </summary>
    private static (HudSession s, PetCommandsUIController pets, ControlledObjectController dog) WithCompanion(string name, string abilities)
    {
        // The status names kCompanion as the player's companion and the object line creates an
        // object under the same id, so the two must agree for the controller to find its target.
        var s = new HudSession(false, [Status(companion: kCompanion), CompanionWith(name, abilities)]);
        s.Release(0);
        var dog = ControlledObjectManager.Singleton!.FindByInstanceId(kCompanion)!;
        var pets = s.hud.petCommandsController!;
        // Waits for this very object to be the target, not merely for some target, and for the
        // cover to go, since the cover takes presses meant for the buttons below it.
        Assert.True(s.StepUntil(() => ReferenceEquals(pets.Target, dog) && !s.hud.waitingPanel!.activeSelf));
        return (s, pets, dog);
    }

    /// <summary>Opens the list and lets it be laid out, so its buttons stand where they are drawn.</summary>
    private static void OpenList(HudSession s)
    {
        s.ui.Click("PetCommandsButton");
        s.host.Step(1);
    }

    /// <summary>
    /// Id and speech stand in one line, so matching it checks both which command a button sends and
    /// how it is worded.
    /// </summary>
    private static string CommandLine(int id, string speech) => $"COMPANION_CMD {kCompanion} {id} {B64(speech)}";

    [Fact]
    public void Follow_and_find_treasure_in_that_order_and_a_command_is_said_and_sent_and_closes_the_list()
    {
        // Ability 6 gives "Find treasure" and 2 gives "Follow". They are sent as 6 first, so the
        // labels below prove that the list keeps its own order and not that of the message.
        var (s, pets, _) = WithCompanion("Rex", "6;2");
        using var _s = s;
        Assert.True(s.hud.showPetCommandsListButton!.gameObject.activeSelf);
        Assert.True(s.hud.showPetCommandsListButton.interactable);
        Assert.Equal(new[] { "Follow", "Find treasure" }, pets.CommandLabels);
        // Fed 3 of 5, as CompanionWith writes it: 3 / 5 = 0.6.
        Assert.Equal(0.6f, pets.hungerIndicator!.fillAmount, 3);

        Assert.False(pets.ShowCommandList);
        OpenList(s);
        Assert.True(pets.ShowCommandList);
        s.ui.Click("Find treasure");
        Assert.False(pets.ShowCommandList);
        Assert.True(s.Received(CommandLine(PetCommandsUIController.kFindTreasureCmdId, "Rex, dig for hidden treasure!")));

        // The first command closed the list, so it must be opened again before "Follow" can be
        // pressed.
        OpenList(s);
        s.ui.Click("Follow");
        Assert.True(s.Received(CommandLine(PetCommandsUIController.kFollowCmdId, "Rex, follow!")));
    }

    [Fact]
    public void Both_protect_commands_show_the_plain_one_first_and_a_rename_rebuilds_the_speech()
    {
        var (s, pets, dog) = WithCompanion("Rex", "5;3");
        using var _s = s;
        Assert.Equal(new[] { "Protect", "Protect" }, pets.CommandLabels);
        // The name changes after the buttons were built with "Rex". The count must stay at 2, so a
        // rebuild replaces the buttons and does not add to them.
        dog.Execute(new ObjectNamed { Name = "Max" });
        Assert.Equal(2, pets.CommandCount);
        OpenList(s);
        // Both buttons read "Protect", so they are pressed by their place under buttonRoot and not
        // by label. The speech is the same for both too; the command id alone tells the two lines
        // apart.
        s.ui.Click(pets.buttonRoot!.GetChild(0).gameObject.Rect());
        Assert.True(s.Received(CommandLine(PetCommandsUIController.kProtectCmdId, "Max, protect me!")));
        OpenList(s);
        s.ui.Click(pets.buttonRoot!.GetChild(1).gameObject.Rect());
        Assert.True(s.Received(CommandLine(PetCommandsUIController.kCatchAttackerCmdId, "Max, protect me!")));
    }

    [Fact]
    public void An_unnamed_companion_is_called_dog_and_an_empty_ability_list_leaves_the_button_inert()
    {
        var (s, pets, dog) = WithCompanion("", "1;4");
        using var _s = s;
        Assert.Equal(new[] { "Stay", "Hunt rabbit" }, pets.CommandLabels);
        // Sends without a button press: the speech is handed in here and reaches the server as
        // given.
        pets.InvokeCommand(PetCommandsUIController.kStayCmdId, "Dog, stay!");
        Assert.True(s.Received(CommandLine(PetCommandsUIController.kStayCmdId, "Dog, stay!")));
        s.ui.pointer.PressKey("Escape");   // the companion's naming keyboard stays out of the way

        // No step follows either assignment, so setting the abilities has to refresh the list at
        // once. An empty array and null must come out alike: no commands, and a button that is
        // there but cannot be pressed.
        dog.Abilites = Array.Empty<int>();
        Assert.Equal(0, pets.CommandCount);
        Assert.False(s.hud.showPetCommandsListButton!.interactable);
        dog.Abilites = null;
        Assert.Equal(0, pets.CommandCount);
        Assert.False(s.hud.showPetCommandsListButton.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_the_moves_and_the_commands_the_one_opened_last_is_the_only_one_open_and_answers_presses(bool movesLast)
    {
        var guid = "";
        // The animation gets its id only when it is saved during the session's setup. The lambda
        // keeps that id in guid, because the animation's button is later pressed by it and the
        // server's line is searched for it.
        using var s = HudSession.With(() => guid = CustomAnimManager.singleton.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", "Wave"),
            [Status(companion: kCompanion), CompanionWith("Rex", "2")]);
        s.Release(0);
        var pets = s.hud.petCommandsController!;
        var moves = s.hud.customAnimationController!;
        Assert.True(s.StepUntil(() => pets.Target != null && s.ui.IsShown("AnimationListButton") && !s.hud.waitingPanel!.activeSelf));
        var (first, last) = movesLast ? ("PetCommandsButton", "AnimationListButton") : ("AnimationListButton", "PetCommandsButton");
        s.ui.Click(first);
        s.host.Step(1);
        // Makes sure the first list really opened; otherwise finding it closed after the second
        // press would prove nothing.
        Assert.True(movesLast ? pets.ShowCommandList : moves.open, first + " opened nothing");
        s.ui.Click(last);
        s.host.Step(1);
        // The pair reads (commands open, moves open): with movesLast true it must be (false,
        // true), with false (true, false).
        Assert.Equal((!movesLast, movesLast), (pets.ShowCommandList, moves.open));
        // A press on the last one's control lands on it, through the same hit test a hand's press goes through.
        if (movesLast)
        {
            s.ui.Click(guid);
            Assert.True(s.StepUntil(() => s.server.transcript.Any(t => t.Contains("PLAY_ANIM " + guid, StringComparison.Ordinal))), string.Join(" | ", s.server.transcript));
            Assert.False(moves.open);
        }
        else
        {
            s.ui.Click("Follow");
            Assert.True(s.Received(CommandLine(PetCommandsUIController.kFollowCmdId, "Rex, follow!")));
            Assert.False(pets.ShowCommandList);
        }
    }

    /// <summary>
    /// Only 2 of 8 gives a real share, 2 / 8 = 0.25. Capacities of 0 and -1 cannot be divided by
    /// sensibly and show a full bar, whatever the amount.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(2, 8, 0.25f)]
    [InlineData(8, 8, 1f)]
    [InlineData(3, -1, 1f)]
    public void The_satiety_bar_fills_by_the_share_eaten_and_full_without_a_capacity(int amount, int capacity, float fill)
    {
        var (s, pets, dog) = WithCompanion("Rex", "2");
        using var _s = s;
        dog.Execute(new ObjectSatiety { Value = amount, Capacity = capacity });
        Assert.Equal(fill, pets.hungerIndicator!.fillAmount, 4);
        // The log repeats the raw numbers, so the last case reads "Food: 3/-1" although the bar
        // shows full.
        Assert.True(s.session.logs.Contains($"Food: {amount}/{capacity}", ELogLevel.Info));
    }

    [Fact]
    public void A_companion_gone_hides_the_button_and_the_list_and_leaves_the_old_one_unheard()
    {
        var (s, pets, dog) = WithCompanion("Rex", "2");
        using var _s = s;
        // The list is opened first, so that losing the companion has something to close.
        OpenList(s);
        Assert.True(pets.ShowCommandList);
        s.hud.OnSelfCompanionChanged(null);
        Assert.Null(pets.Target);
        Assert.False(s.hud.showPetCommandsListButton!.gameObject.activeSelf);
        Assert.False(pets.ShowCommandList);
        Assert.Equal(1f, pets.hungerIndicator!.fillAmount);
        // The old companion object still takes updates. Had the controller kept listening, 1 of 4
        // would have moved the bar to 0.25.
        dog.Execute(new ObjectSatiety { Value = 1, Capacity = 4 });
        Assert.Equal(1f, pets.hungerIndicator.fillAmount);
        Assert.Equal(0, pets.CommandCount);
    }
    [Fact]
    public void A_press_on_the_world_closes_the_command_list_and_hides_the_report_button_a_press_on_the_interface_does_not()
    {
        var (s, pets, _) = WithCompanion("Rex", "2");
        using var _s = s;
        var report = s.hud.reportBtn!;
        // Left of the own player, clear of the list on the right.
        var world = EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new System.Numerics.Vector3(-1, 0, 0));
        // The projected point has three components; a pointer position needs X and Y only.
        var onWorld = new System.Numerics.Vector2(world.X, world.Y);

        OpenList(s);
        Assert.False(Input.IsPointerOverInterface(onWorld), "the press must land on the world");
        report.SetActive(true);   // as after picking another player
        s.ui.Click("PetHungerBack");   // on the list, beside its commands
        Assert.True(pets.ShowCommandList, "a press on the interface is no press on the world");
        Assert.True(report.activeSelf);

        s.ui.Click(onWorld);
        Assert.False(pets.ShowCommandList);
        Assert.False(report.activeSelf);
    }
}

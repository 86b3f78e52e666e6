/*
 * Drives the report panel in a headless display session and checks what reaches two stub services:
 * the operator, which supplies the target's chat lines, account id and channel, and the report
 * API, which receives the report. A test builds its own Kit, then goes through Open, Choose and
 * Submit in that order, because the submit button stays off until a reason is chosen. Answers come
 * over real requests, so the tests step the host until a condition holds before they assert. Kit
 * points static settings at its own stubs, so two kits alive at once would overwrite each other's.
 */
using Game.core;
using Game.@interface;
using Game.sdk;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The display's report panel against the operator's and the report API's stand-ins.</summary>
public sealed class ReportPanelTests
{
    /// <summary>
    /// The id is also written out in the expected texts ("13", "13:hello", "u_13"), so changing it
    /// here means changing those too.
    /// </summary>
    private const int kAdult = 13, kManBody = 347;

    private sealed class Kit : IDisposable
    {
        public readonly OperatorServiceStub op = new();
        public readonly ReportServiceStub api = new();
        public readonly HudSession s;

        /// <summary>
        /// Sets the service addresses and the operator's answers before Release, so the panel finds
        /// them in place. Without lines the operator has no chat entry for the adult.
        /// </summary>
        public Kit(bool observer = false, bool withLines = true)
        {
            s = new HudSession(observer, [Status(id: kAdult, x: 2, age: 34, body: kManBody)]);
            PaasUrl.DomainHead = op.baseUrl;
            ReportViolateSystem.reportHost = api.host;
            QenManager.QenUser.uid = "u_me";
            if (withLines) op.chatLines[kAdult] = new[] { "hello", "go away" };
            // The panel follows this chain: player id 13 gives account "u_13", which gives channel
            // 12.
            op.uids[kAdult] = "u_13";
            op.channels["u_13"] = 12;
            s.Release(0);
        }

        public ReportPanel panel => s.hud.reportPanel!;
        public PlayerController adult => PlayerManager.singleton!.GetRealPlayer(kAdult)!;

        /// <summary>Picks the adult, presses Report and waits for the operator's three answers.</summary>
        public void Open()
        {
            s.hud.OnPlayerClicked(adult, true);
            s.host.Step(1);
            s.ui.Click("ReportButton");
            // A counted channel/get shows only that the question was asked; the channel id leaving
            // "0" shows that its answer was taken in.
            Assert.True(s.StepUntil(() => panel.gameObject.activeInHierarchy && op.CountOf("channel/get") > 0 && panel._userChannelId != "0"), "no channel came");
            s.host.Step(2);
        }

        public void Choose(string reason)
        {
            s.ui.Click(reason);
            s.host.Step(2);
        }

        public void Submit(string? free = null)
        {
            // Null leaves the box as it is, so text typed earlier is submitted; an empty string
            // clears it.
            if (free is not null) panel.otherTxt!.text = free;
            s.ui.Click("Submit");
            // The tip opens for success and failure alike, so the caller must check which one
            // came. A tip still open from an earlier report would end this wait at once.
            Assert.True(s.StepUntil(() => panel.tipPanel!.activeSelf), "no result");
        }

        public void Dispose()
        {
            // The session goes first, so the game has stopped before the services it calls are
            // closed.
            s.Dispose();
            op.Dispose();
            api.Dispose();
        }
    }

    [Fact]
    public void Opening_asks_for_the_chat_lines_then_the_account_then_its_channel_and_a_chat_report_is_signed_and_copied()
    {
        using var k = new Kit();
        k.Open();
        // The filter keeps the order of arrival, so this equality fails on a wrong order and also
        // on a question asked twice.
        Assert.Equal(new[] { "/rs/chat", "/rs/byid", "/rs/channel/get" },
            k.op.server.requests.Select(r => r.path).Where(p => p is "/rs/chat" or "/rs/byid" or "/rs/channel/get"));
        Assert.Equal(("c3J2", "13"), (k.op.server.requests.First(r => r.path == "/rs/chat").Query("server_id"), k.op.server.requests.First(r => r.path == "/rs/chat").Query("pid")));
        Assert.Equal("当前玩家ID：13", k.panel.uidTxt!.text);
        Assert.Equal(new[] { "13:hello", "13:go away" }, k.panel.badWordsDropdown!.options.Select(o => o.text));
        Assert.Equal(("u_13", "12"), (k.panel.m_targetPlayerUID, k.panel._userChannelId));

        // No reason, no submit; a chat reason shows the chat lines.
        Assert.False(k.panel.subButton!.interactable);
        Assert.False(k.s.ui.IsShown("BadWords"));
        k.Choose("1");
        Assert.True(k.panel.subButton.interactable);
        Assert.True(k.s.ui.IsShown("BadWords"));
        // Index 1 is "13:go away". The report carries the line without its "13:" prefix, joined to
        // the free text by a bar: "go away|rude".
        k.panel.badWordsDropdown.value = 1;
        k.Submit("rude");

        Assert.Empty(k.api.faults);
        var sent = Assert.Single(k.api.reports);
        Assert.Equal("go away|rude", sent["content"]);
        Assert.Equal($"{kAdult}|c3J2|u_13", sent["role"]);
        Assert.Equal(k.adult.displayName + "|unknown", sent["roleName"]);
        Assert.Equal(("辱骂他人", "u_me", k.s.self.displayName, "12"), (sent["reason"], sent["player"], sent["playerName"], sent["channel"]));
        Assert.True(k.s.ui.IsShown("SuccessTitle"));
        Assert.False(k.s.ui.IsShown("FailTitle"));
        Assert.Equal(ReportPanel.kAccepted, k.panel.tipsTxt!.text);

        // The accepted report's copy goes to the operator, unsigned, with six fields.
        var copy = k.op.server.WaitForRequest("/rs/player_report");
        Assert.Equal(new[] { "role", "roleName", "content", "reason", "player", "playerName" }, copy.FormFields().AllKeys);
        Assert.Equal(sent["content"], copy.Form("content"));
    }

    /// <summary>
    /// Reason 2 joins chat line and free text, so with neither the content is a lone "|". Reason 4
    /// sends the target's display name, given as null because an attribute cannot hold a run-time
    /// value. Reason 5 sends the free text alone.
    /// </summary>
    [Theory]
    [InlineData("2", "", false, "|")]
    [InlineData("4", "", true, null)]
    [InlineData("5", "broke my fence", true, "broke my fence")]
    public void The_content_follows_the_reason(string reason, string free, bool withLines, string? content)
    {
        using var k = new Kit(withLines: withLines);
        k.Open();
        k.Choose(reason);
        k.Submit(free);
        Assert.Equal(content ?? k.adult.displayName, Assert.Single(k.api.reports)["content"]);
    }

    [Fact]
    public void Presses_while_the_report_is_on_its_way_send_nothing_more()
    {
        using var k = new Kit();
        // The delay keeps the report unanswered long enough for the further presses to fall inside
        // the wait.
        k.api.answerDelayMs = 400;
        k.Open();
        k.Choose("5");
        k.panel.otherTxt!.text = "broke my fence";
        k.s.ui.Click("Submit");
        Assert.True(k.s.StepUntil(() => k.api.reports.Count == 1), "the report did not arrive");
        Assert.False(k.panel.subButton!.interactable);
        k.s.ui.Click("Submit");
        k.s.host.Step(1);
        k.s.ui.Click("Submit");
        Assert.True(k.s.StepUntil(() => k.panel.tipPanel!.activeSelf), "no result");
        Assert.Equal(ReportPanel.kAccepted, k.panel.tipsTxt!.text);
        // Extra frames give a wrongly sent second report time to arrive before the count.
        k.s.host.Step(10);
        Assert.Single(k.api.reports);
        // The answer came: a new press is a new report.
        k.s.ui.Click("TipOK");
        k.s.host.Step(2);
        Assert.True(k.panel.subButton.interactable);
    }

    [Fact]
    public void Closing_and_reopening_the_panel_while_a_report_is_on_its_way_sends_no_second_one()
    {
        using var k = new Kit();
        // The first report is never answered: it is given up after its time-out, on the engine clock.
        k.api.answer = EReportAnswer.Never;
        k.Open();
        k.Choose("5");
        k.panel.otherTxt!.text = "broke my fence";
        k.s.ui.Click("Submit");
        Assert.True(k.s.StepUntil(() => k.api.reports.Count == 1), "the report did not arrive");
        // The first report already has its Never; only a later one would be accepted, so a wrongly
        // sent second report would show as a success.
        k.api.answer = EReportAnswer.Accepted;
        k.s.ui.Click("Close");
        k.s.host.Step(2);
        Assert.False(k.panel.gameObject.activeSelf);

        k.Open();
        k.Choose("5");
        k.panel.otherTxt.text = "broke it again";
        // A reason is chosen, yet the button stays off: the pending report outlives the closing of
        // the panel.
        Assert.False(k.panel.subButton!.interactable);
        k.s.ui.Click("Submit");
        k.s.host.Step(2);
        Assert.Single(k.api.reports);

        // The first report's end shows, and then the form takes a report again.
        k.s.host.RunFor(ReportViolateSystem.kTimeoutMs / 1000f + 1);
        Assert.True(k.panel.tipPanel!.activeSelf);
        Assert.Equal(ReportPanel.kNotSent, k.panel.tipsTxt!.text);
        Assert.Single(k.api.reports);
        k.s.ui.Click("TipOK");
        k.s.host.Step(2);
        Assert.True(k.panel.subButton.interactable);
        // No text is passed, so the box is left alone. The tip had to be dismissed first, or the
        // wait inside would end on the old one.
        k.Submit();
        Assert.Equal(2, k.api.reports.Count);
        Assert.Equal(ReportPanel.kAccepted, k.panel.tipsTxt.text);
    }

    [Fact]
    public void An_empty_content_is_not_sent()
    {
        using var k = new Kit();
        k.Open();
        k.Choose("6");
        k.Submit("");
        // The panel itself turns the report down, so no request is made. Reason 2 differs: its
        // separator alone makes the content non-empty.
        Assert.Empty(k.api.server.requests);
        Assert.True(k.s.ui.IsShown("FailTitle"));
        Assert.Equal(ReportPanel.kEmptyContent, k.panel.tipsTxt!.text);
    }

    /// <summary>
    /// A refusal with a message shows the service's own words; a reply without a code and a server
    /// error both end as not sent.
    /// </summary>
    [Theory]
    [InlineData(EReportAnswer.Limit, ReportPanel.kLimit)]
    [InlineData(EReportAnswer.Refused, ReportServiceStub.kRefusedMessage)]
    [InlineData(EReportAnswer.NoCode, ReportPanel.kNotSent)]
    [InlineData(EReportAnswer.ServerError, ReportPanel.kNotSent)]
    public void A_refusal_or_a_failure_shows_the_failure_and_sends_no_copy(EReportAnswer answer, string text)
    {
        using var k = new Kit();
        k.api.answer = answer;
        k.Open();
        k.Choose("5");
        k.Submit("x");
        Assert.True(k.s.ui.IsShown("FailTitle"));
        Assert.Equal(text, k.panel.tipsTxt!.text);
        // Lets a stray copy reach the operator before the count is held to zero.
        k.s.host.Step(10);
        Assert.Equal(0, k.op.CountOf("player_report"));
    }

    [Fact]
    public void An_observer_reports_as_Observer_and_a_server_without_a_name_is_unknown()
    {
        using var k = new Kit(observer: true);
        k.Open();
        k.Choose("5");
        k.Submit("x");
        var sent = Assert.Single(k.api.reports);
        // Only the reporter's name is replaced for an observer; the target keeps its display name.
        Assert.Equal(("Observer", k.adult.displayName + "|unknown"), (sent["playerName"], sent["roleName"]));
    }
}

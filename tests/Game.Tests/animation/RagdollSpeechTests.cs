/*
 * Checks how long a speech lasts and how an entered text passes through two moderation services
 * before it is announced. The services are static slots, filled here with fakes that answer some
 * frames later, so stepping the host decides how far a check has come when the next text arrives.
 */
using System.Collections;
using Game.animation;
using Game.sdk;

namespace Game.Tests.animation;

/// <summary>The figure's speech: durations, the two moderation checks in turn, and the newest text deciding.</summary>
public sealed class RagdollSpeechTests
{
    /// <summary>A check that answers after some frames with the text in its own mark.</summary>
    private sealed class SlowCheck(string mark, int frames) : ITextModerationService
    {
        public IEnumerator PostRequest(string toCheck, Action<string> resultHandle)
        {
            for (var i = 0; i < frames; i++) yield return null;
            if (toCheck.Length > 0) resultHandle(toCheck + mark);   // as the services: no answer for an empty text
        }
    }

    /// <summary>
    /// Only whole groups of five count: 4 characters give 0 + 3 = 3 seconds, 14 give 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData("", 3f)]
    [InlineData("four", 3f)]
    [InlineData("hello", 4f)]
    [InlineData("a text of 14 c", 5f)]
    public void A_speech_lasts_a_second_per_five_characters_plus_three(string text, float seconds)
        => Assert.Equal(seconds, RagdollSpeechController.CalculateLastDuration(text));

    [Fact]
    public void Both_checks_answer_in_turn_and_a_replaced_text_drops_its_answer()
    {
        using var kit = new RagdollKit();
        SensitiveWordsSystemForVesk.service = new SlowCheck("+v", 3);
        SensitiveWordsSystemForYiDun.service = new SlowCheck("+y", 3);
        try
        {
            var speech = kit.figure.speechCtrl;
            var changed = new List<(string, bool)>();
            speech.textChangedEvent.AddListener((t, user) => changed.Add((t, user)));
            speech.OnTextEntered("first", true);
            Assert.Equal("first", speech.text);
            // Two frames are fewer than the three the first check waits, so "first" is still
            // unanswered when "second" replaces it.
            kit.host.Step(2);
            speech.OnTextEntered("second", true);
            kit.host.Step(20);
            // One entry proves that "first" was never announced, and the order of the marks shows
            // which check ran first.
            Assert.Equal(new[] { ("second+v+y", true) }, changed);
            Assert.Equal("second+v+y", speech.text);
            Assert.Equal(RagdollSpeechController.CalculateLastDuration("second+v+y"), speech.textLastDuration);

            speech.text = "";
            kit.host.Step(20);
            // An emptied speech has duration 0, although CalculateLastDuration gives 3 for an
            // empty text.
            Assert.Equal(0, speech.textLastDuration);
            Assert.Equal(("", false), changed[^1]);
        }
        finally
        {
            // The slots are static, so they are emptied even after a failed assertion; otherwise
            // later tests would meet the slow checks.
            SensitiveWordsSystemForVesk.service = null;
            SensitiveWordsSystemForYiDun.service = null;
        }
    }
}

/*
 * Runs the account request of a headless lobby scene against a local head service stub and checks
 * the outcome, the stored user data, the log and how many requests were sent. Each test builds an
 * AccountKit, adjusts the stub's answer or modes where its case needs it, calls RequestAndWait,
 * then reads the result from the AccountManager singleton. User id and password are static on
 * AccountManager, while the result and error code sit on the instance.
 */
using Engine;
using Game.lobby;
using Game.sdk;
using Game.core;

namespace Game.Tests.lobby;

/// <summary>The account request against the head service stub, with the SDK user "Zoë" / "42" logged in.</summary>
public sealed class AccountTests
{
    private sealed class AccountKit : IDisposable
    {
        public readonly HeadServiceStub head = new();
        public readonly HeadlessGame game;

        public AccountKit(string name = "Zoë", string rawId = "42", Action? setUp = null)
        {
            // The values set in this callback are reached through static members, so each kit sets
            // them anew. setUp runs last and can therefore override any of them.
            game = HeadlessGame.Start(SceneNames.kLobby, _ =>
            {
                HeadUrl.bases = head.bases;
                VersionManager.instance.data = 117;
                QenManager.QenUser.name = name;
                QenManager.QenUser.uid = rawId;
                setUp?.Invoke();
            });
            account = AccountManager.singleton!;
            game.host.Step();
        }

        public readonly AccountManager account;

        /// <summary>
        /// Waiting ends when processing turns false, whether the request succeeded or failed, so
        /// the caller must still check result. If the limit of 20 is reached, the assertion prints
        /// the game's whole log.
        /// </summary>
        public void RequestAndWait()
        {
            account.RequestAccount();
            Assert.True(game.StepUntil(() => !account.processing, 20), string.Join("\n", game.logs.entries.Select(e => e.message)));
        }

        public void Dispose()
        {
            // The game goes first, so it never runs on against a closed stub.
            game.Dispose();
            head.Dispose();
        }
    }

    [Fact]
    public void TheAccountUrlCarriesStoreUserPayloadAndFullVersionAndTheReplySetsTheAccount()
    {
        using var kit = new AccountKit();
        kit.RequestAndWait();

        Assert.Equal(EAccountCheckResult.Success, kit.account.result);
        const string uid = "specialAndroid-667760498CF7E955C4238939B9247683";
        Assert.Equal(uid, AccountManager.userUid);
        Assert.Equal(uid, PlayerPrefs.GetString(AccountManager.kUserUidTag, ""));
        Assert.Equal(HeadServiceStub.PasswordOf(uid), AccountManager.userPwd);
        Assert.NotNull(kit.account.gameConfig?.observer);
        var request = Assert.Single(kit.head.requests);
        // The whole query is compared, so parameter order counts too. The last part of the
        // version, 117, is the number the kit gave VersionManager.
        Assert.Equal($"action={HeadServerWebRequest.kAccountAction}&store=1&user_id={uid}&payload=+&version=3.2.0.117", request.query.TrimStart('?'));
        Assert.True(kit.game.logs.Contains("  RawUUID: 42"));
        Assert.False(kit.game.logs.Contains(AccountManager.userPwd));
    }

    [Fact]
    public void NamesDifferingOnlyInNonAsciiLettersGiveOneUserIdAndAChangeIsWarned()
    {
        Assert.Equal(AccountManager.DerivedUserId("Zoë", "42"), AccountManager.DerivedUserId("Zoé", "42"));
        // The old id must be in place before the request, which compares it with the newly derived
        // one and warns when they differ.
        using var kit = new AccountKit(setUp: () => AccountManager.userUid = "specialAndroid-OLD");
        kit.RequestAndWait();
        Assert.True(kit.game.logs.Contains("  Old UUID is specialAndroid-OLD", ELogLevel.Warning));
    }

    [Fact]
    public void NoSdkUserAfterTheForcedLoginIsAFaultWithoutARequest()
    {
        using var kit = new AccountKit(rawId: "");
        kit.RequestAndWait();
        Assert.Equal(EAccountCheckResult.OtherFault, kit.account.result);
        Assert.Equal(AccountManager.kNoRuleFault, kit.account.errorCode);
        Assert.Empty(kit.head.requests);
    }

    [Theory]
    [InlineData(EHeadAnswer.Refused, -255)]
    [InlineData(EHeadAnswer.Five, -256)]
    [InlineData(EHeadAnswer.MinusOne, -256)]
    [InlineData(EHeadAnswer.One, -256)]
    public void ResultsWithoutSuccessAreFaultsAndAreNotSentAgain(EHeadAnswer answer, int code)
    {
        using var kit = new AccountKit();
        kit.head.answer = answer;
        kit.RequestAndWait();
        Assert.Equal(EAccountCheckResult.OtherFault, kit.account.result);
        Assert.Equal(code, kit.account.errorCode);
        // Two heads are available, yet a readable answer that reports a fault is final: the second
        // head is not asked.
        Assert.Single(kit.head.requests);
        Assert.Null(kit.account.gameConfig);
        Assert.Equal("", AccountManager.userPwd);
    }

    [Theory]
    [InlineData(EHeadBase.Fail, EHeadAnswer.Success)]
    [InlineData(EHeadBase.Stall, EHeadAnswer.Success)]
    [InlineData(EHeadBase.Answer, EHeadAnswer.NotJson)]
    [InlineData(EHeadBase.Answer, EHeadAnswer.Null)]
    public void BothHeadsFailingAreTriedOnceEachThenTheResultIsHeadServerFailed(EHeadBase mode, EHeadAnswer answer)
    {
        using var kit = new AccountKit();
        // Setting the modes after construction is early enough, because the kit itself sends no
        // request.
        kit.head.modes[0] = kit.head.modes[1] = mode;
        kit.head.answer = answer;
        kit.RequestAndWait();

        Assert.Equal(EAccountCheckResult.HeadServerFailed, kit.account.result);
        Assert.Equal(1, kit.head.CountOf(0));
        Assert.Equal(1, kit.head.CountOf(1));
        if (answer == EHeadAnswer.Null) Assert.True(kit.game.logs.Contains("head server request failed: " + HeadServerWebRequest.kUnrecognized, ELogLevel.Error));
        // A stalled head ends only by timeout, so the timeouts of both heads must fit within
        // RequestAndWait's limit.
        if (mode == EHeadBase.Stall) Assert.True(kit.game.logs.Contains("head server request failed: Request timeout", ELogLevel.Error));

        // A retry sends one new request.
        kit.head.modes[0] = kit.head.modes[1] = EHeadBase.Answer;
        kit.head.answer = EHeadAnswer.Success;
        kit.RequestAndWait();
        Assert.Equal(EAccountCheckResult.Success, kit.account.result);
        // Two requests from the failed round plus one from the retry: the first head that answers
        // ends the round.
        Assert.Equal(3, kit.head.requests.Count);
    }
}

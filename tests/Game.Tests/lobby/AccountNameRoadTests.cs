using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Game.core;
using Game.lobby;
using Game.sdk;
using State = Game.lobby.PrivateServerInfoRowController.EButtonState;

namespace Game.Tests.lobby;

/// <summary>
/// On the app's own stand-ins one user id is one account: the SDK stand-in names a user id by its first login for
/// good, so a later login that leaves the name empty or types another, in the same run or the next on the data
/// folder, is the same account with the same private servers and the same posts.
/// </summary>
public sealed class AccountNameRoadTests
{
    private const string kUid = "u_001", kName = "Tester", kServerName = "Our Camp";

    private static HttpRequestMessage Board(LocalStandIns standIns, HttpMethod method, string path, string user)
    {
        var request = new HttpRequestMessage(method, $"http://{standIns.familyBoard.host}:{standIns.familyBoard.port}{path}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + HeadServiceStub.PasswordOf(user))));
        return request;
    }

    /// <summary>Posts on the family's board as the account and gives the post's id.</summary>
    private static int Post(LocalStandIns standIns, string slug, string user)
    {
        using var http = new HttpClient();
        var request = Board(standIns, HttpMethod.Post, "/discourse/post/v1", user);
        request.Content = new StringContent(JsonSerializer.Serialize(new { message = "我们到了河边", topicId = slug }), Encoding.UTF8, "application/json");
        var reply = http.Send(request);
        Assert.True(reply.IsSuccessStatusCode, "the post was refused: " + reply.StatusCode);
        return JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("post").GetProperty("id").GetInt32();
    }

    /// <summary>Whether the board serves the post to the account logged in now as its own (the post's Delete).</summary>
    private static bool Yours(LocalStandIns standIns, string slug, int post)
    {
        using var http = new HttpClient();
        var reply = http.Send(Board(standIns, HttpMethod.Get, $"/discourse/topicChunk/v1/{slug}?post_ids={post}", AccountManager.userUid!));
        Assert.True(reply.IsSuccessStatusCode, "the topic was refused: " + reply.StatusCode);
        var posts = JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("postStream").GetProperty("posts");
        return posts.EnumerateArray().Single(p => p.GetProperty("id").GetInt32() == post).GetProperty("yours").GetBoolean();
    }

    /// <summary>The friends server's row, once the private-server window lists the account's own servers.</summary>
    private static PrivateServerInfoRowController FriendsRow(HeadlessGame game)
    {
        var browser = InvitationRoadTests.OpenWindow(game);
        var own = PrivateServerManager.singleton!.ownServers.Single(s => s.privateType == EPrivateServerType.independent_2);
        Assert.True(game.StepUntilQuiet(), "the row's requests did not end");
        return browser.ownRows.Single(r => ReferenceEquals(r.serverInfo, own));
    }

    /// <summary>The account's own: its friends server named, with Invite and Settings to press, and its post with Delete.</summary>
    private static void AssertTheAccountsOwn(HeadlessGame game, LocalStandIns standIns, string slug, int post, string when)
    {
        var row = FriendsRow(game);
        Assert.True(row.serverNameText!.text == kServerName, $"{when}: the friends server reads '{row.serverNameText.text}'");
        Assert.True(PrivateServerInfoRowController.GetButtonState(row.getLinkButton) == State.EPressable, $"{when}: Invite is not to be pressed");
        Assert.True(PrivateServerInfoRowController.GetButtonState(row.settingsButton) == State.EPressable, $"{when}: Settings is not to be pressed");
        Assert.True(Yours(standIns, slug, post), $"{when}: the post is not the account's own");
    }

    [Fact]
    public void A_user_id_logged_in_again_with_the_name_left_empty_or_another_is_the_same_account_also_in_the_next_run_on_the_data_folder()
    {
        using var folder = new TempFolder("account-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        string uid, slug;
        int post;
        using (var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path))
        using (var game = InvitationRoadTests.IntoLobby(folder.path, standIns, kUid, null, kName))
        {
            uid = AccountManager.userUid!;
            slug = FamilyBoardStub.LocalSlug(standIns.head.serverList.entries[0].serverId);
            var row = FriendsRow(game);
            game.ui.Click(row.activateButton!);
            Assert.True(game.ui.IsShown("SetServerName"), "no name dialog");
            game.ui.Type("NameInput", kServerName);
            game.ui.Click("NameOK");
            Assert.True(game.StepUntil(() => row.serverInfo!.dynamic.online == EPrivateServerOnline.Online, LobbyKit.kWait), "the friends server did not come up");
            post = Post(standIns, slug, uid);

            // 注销, then the same user id with the name left empty, and once with another.
            foreach (var typed in new[] { "", "Someone Else" })
            {
                DesktopQenClient.current!.LogOut();
                Assert.True(game.StepUntil(() => game.scene == SceneNames.kEntry && game.ui.IsShown("StartGame_Button"), LobbyKit.kWait), "no entry after the logout");
                DesktopQenClient.outcomes.loginName = typed;
                // The consent box, which the logout left unticked.
                GlobalSettingsManager.instance.checkTogglePolicy = true;
                game.ui.Click("StartGame_Button");
                Assert.True(game.StepUntil(() => game.scene == SceneNames.kLobby, LobbyKit.kWait), $"the lobby did not load again: scene {game.scene}, alerts {string.Join(" | ", Engine.UI.AlertDialog.open.Select(a => a.message))}, tip {game.ui.IsShown("GameTipCanvas")}, log {string.Join(" | ", game.logs.entries.TakeLast(15).Select(e => e.message))}");
                Assert.Equal((kName, uid), (QenManager.QenUser.name, AccountManager.userUid));
                AssertTheAccountsOwn(game, standIns, slug, post, $"logged in again as '{typed}'");
            }
        }

        // The next run on the folder keeps the name too.
        using var again = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var next = InvitationRoadTests.IntoLobby(folder.path, again, kUid, null, "");
        Assert.Equal(uid, AccountManager.userUid);
        AssertTheAccountsOwn(next, again, slug, post, "in the next run");
    }
}

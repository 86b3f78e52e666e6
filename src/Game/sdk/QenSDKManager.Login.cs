using System.Collections;
using System.Globalization;
using Engine;
using Game.core;

namespace Game.sdk;

public sealed partial class QenSDKManager
{
    /// <summary>Seconds the update check waits for its first answer, and for its end in all.</summary>
    public const float kUpdateFirstAnswerSeconds = 10f, kUpdateMostSeconds = 60f;

    // Bumped by each update check, so the answers and deadline of an earlier one end nothing.
    private int m_updateCheck;
    private string? m_updateCallbackId;

    /// <summary>
    /// A verified login. Another user than the one before goes back to the entry scene unanswered (uids
    /// compared exactly); the same or the first user is checked for updates.
    /// </summary>
    private void OnLoginSucc(QenUser user)
    {
        var uid = user.uid ?? "";
        Debug.Log("登录成功：" + uid + "," + user.name);
        var previous = _nowUid;
        _nowUid = uid;
        if (previous.Length > 0 && !string.Equals(previous, uid, StringComparison.Ordinal))
        {
            Debug.Log("与登录的用户不一致: 上次用户=" + previous + "   本次用户=" + uid);
            BackToEntry();
            return;
        }
        Debug.Log("登录成功，进行一下游戏版本更新检测");
        CheckUpdate();
        if (IsTapTap) StartCoroutine(CheckStoreVersion());
    }

    private void OnLoginFail()
    {
        Debug.Log("登录失败");
        DoLoginCallback(false, false);
    }

    /// <summary>The user was cleared and the entry scene asked for when the logout arrived; it is loaded once.</summary>
    private void OnLogout() => Debug.Log("注销");

    /// <summary>
    /// The update check after login. It always ends: no update (1, 7, or a failed check -1) lets the player in
    /// off the store channel; a failed download (-6, -7) fails the login; a cancelled forced update (8) quits;
    /// the codes of a running update wait for the next code. No first answer within 10 s, or no end within
    /// 60 s, counts as no update.
    /// </summary>
    public void CheckUpdate()
    {
        var check = ++m_updateCheck;
        QenSDK.invoker.RemoveBack(m_updateCallbackId);
        var bag = new QenParam();
        var answered = false;
        // The frame's clock was read at its start, maybe long before this call; the wait counts from the call.
        var calledAt = Time.realtimeNow;
        QenSDK.invoke("checkUpdate", bag, (code, msg, data) =>
        {
            if (check != m_updateCheck) return;
            answered = true;
            MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "[QenSDK checkUpdate] code:{0}, msg:{1}, dataStr:{2}", code, msg, data));
            switch (code)
            {
                case UpdateStateCode.NO_UPDATE or UpdateStateCode.CANCEL_NORMAL_UPDATE:
                    EndUpdateCheck(bag, NoUpdate);
                    break;
                case UpdateStateCode.UPDATE_FAIL:
                    Debug.Log("更新检测失败(-1)，按无更新处理");
                    EndUpdateCheck(bag, NoUpdate);
                    break;
                case UpdateStateCode.DOWNLOAD_FAIL or UpdateStateCode.DOWNLOAD_SUCC_BUT_VERIFY_FAIL:
                    Debug.Log("更新下载失败，登录失败");
                    EndUpdateCheck(bag, () => DoLoginCallback(false, false));
                    break;
                case UpdateStateCode.CANCEL_FORCE_UPDATE:
                    EndUpdateCheck(bag, Application.Quit);
                    break;
                case UpdateStateCode.SHOW_NORMAL_UPDATE or UpdateStateCode.SHOW_FORCE_UPDATE:
                    _ = UpdateInfo.Read(data);
                    break;
            }
        });
        m_updateCallbackId = bag.get(QenParam.KEY_ID);
        StartCoroutine(UpdateDeadline(check, bag, calledAt, () => answered));
    }

    /// <summary>The store-channel version reply: name and code both equal let the player in, else an update is needed.</summary>
    private void OnVersionReply(PaasResponse reply, GameVersionResponse? version)
    {
        if (!reply.success)
        {
            LetInWithoutVersion(reply.fault == EPaasFault.NotJson ? "回复不是JSON" : "code=" + reply.code);
            return;
        }
        if (!string.Equals(version?.name, VersionName, StringComparison.Ordinal) || !string.Equals(version?.code, VersionCode, StringComparison.Ordinal))
        {
            Debug.Log("GameVersion比对不一致需要到Tap更新");
            DoLoginCallback(false, true);
            return;
        }
        Debug.Log("GameVersion版本一致，不需要更新");
        DoLoginCallback(true, false);
    }

    private void NoUpdate()
    {
        // On the store channel the version check answers.
        if (!IsTapTap) DoLoginCallback(true, false);
    }

    private void EndUpdateCheck(QenParam bag, Action outcome)
    {
        m_updateCheck++;
        QenSDK.invoker.RemoveBack(bag.get(QenParam.KEY_ID));
        outcome();
    }

    private IEnumerator UpdateDeadline(int check, QenParam bag, float start, Func<bool> answered)
    {
        while (check == m_updateCheck && !answered() && Time.realtimeSinceStartup - start < kUpdateFirstAnswerSeconds) yield return null;
        while (check == m_updateCheck && answered() && Time.realtimeSinceStartup - start < kUpdateMostSeconds) yield return null;
        if (check != m_updateCheck) yield break;
        Debug.Log(answered() ? "更新检测60秒内未结束，按无更新处理" : "更新检测10秒内无回复，按无更新处理");
        EndUpdateCheck(bag, NoUpdate);
    }

    /// <summary>The store channel's published version; a check that fails or stays silent for 10 s lets the player in.</summary>
    private IEnumerator CheckStoreVersion()
    {
        var request = new GameVersionRequest();
        yield return request;
        if (request.anyException) LetInWithoutVersion(request.exceptionMsg);
        else if (string.IsNullOrEmpty(request.responseText)) LetInWithoutVersion("空回复");
        else OnVersionReply(request.reply!, request.response);
    }

    private void LetInWithoutVersion(string why)
    {
        Debug.Log("GameVersion检查失败，不阻止进入游戏: " + why);
        DoLoginCallback(true, false);
    }
}

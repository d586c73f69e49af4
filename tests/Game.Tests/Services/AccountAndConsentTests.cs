/*
 * Runs the login, the exit dialog and the consent panel end to end, each test on a ServicesRig of
 * its own. Consent opens the way to the rest: agreeing, on the store or through the panel, leads
 * to the login, and a successful login to the start of the ad SDK. Answers come back from the
 * phone's threads, so a test waits with Answered for a condition before it asserts, and runs a
 * fixed number of frames where it must show that nothing happens. The managers are reached through
 * static Instance properties, so the rig has to exist before they are read.
 */
using System.Diagnostics;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Platform;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Account;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>The store login and exit dialog through the local account service, and the consent panel that starts them.</summary>
public class AccountAndConsentTests
{
    /// <summary>
    /// Each row gives a login code, whether the ads start and whether the game quits. Success
    /// starts the ads, the cancel, login-fail and -18008 codes show the toast and quit, and
    /// ACTION_EXECUTED does neither, so its row takes the else branch below and must leave the game
    /// running.
    /// </summary>
    [Theory]
    [InlineData(KvErrorCode.KV_KORVATH_GAMECENTER_SUCCESS, true, false)]
    [InlineData(KvErrorCode.KV_KORVATH_GAMECENTER_ERROR_ACTION_EXECUTED, false, false)]
    [InlineData(KvErrorCode.KV_KORVATH_GAMECENTER_ERROR_CANCEL, false, true)]
    [InlineData(KvErrorCode.KV_KORVATH_GAMECENTER_ERROR_LOGIN_FAIL, false, true)]
    [InlineData(-18008, false, true)]
    public void The_login_answer_starts_the_ads_is_ignored_or_shows_the_toast_and_quits(int code, bool adsStart, bool quits)
    {
        // The answer code is fixed before consent is given, because OnAgreePolicy on the next line
        // is what sets off the login.
        using var rig = new ServicesRig(new StandInSettings { loginResultCode = code, rewardVideoSeconds = 1f });
        rig.Store.OnAgreePolicy();
        rig.Answered(() => KorvathManager.Instance!.LastLoginCode == code, "the login answer never reached the main thread");
        // what follows the answer comes from the phone's threads too
        if (adsStart) rig.Answered(() => rig.Back.SdkInit, "the ad SDK did not start after the login");
        if (quits) rig.Answered(() => rig.Phone.Screen.Toasts.Any(), "no toast after the failed login");
        // A few more frames give a wrong side effect, such as ads starting after a failed login,
        // time to appear before the asserts.
        rig.Frames(3);
        Assert.Equal(code, KorvathManager.Instance!.LastLoginCode);
        Assert.Equal(adsStart, rig.Back.SdkInit);
        Assert.Equal(1, rig.Phone.Account.Logins);
        if (quits)
        {
            Assert.Equal(["登录失败，尝试重新打开试试"], rig.Phone.Screen.Toasts);
            Assert.False(rig.Host.QuitRequested); // the toast is read first
            // Quitting waits until the toast has left the screen, so this wait is given up to 200
            // frames.
            rig.Answered(() => rig.Host.QuitRequested, "the game did not quit after the toast", frames: 200);
        }
        else
        {
            // An ignored or successful answer offers no event to wait for, so 150 frames must pass
            // without a quit or a toast.
            rig.Frames(150);
            Assert.False(rig.Host.QuitRequested);
            Assert.Empty(rig.Phone.Screen.Toasts);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_dialog_quits_on_confirm_and_goes_on_on_cancel(bool confirm)
    {
        using var rig = new ServicesRig(consentNow: true);
        KorvathManager.Instance!.OnBackKey();
        rig.Answered(() => rig.Phone.Screen.Page<ExitDialog>() != null, "the exit dialog never opened");
        var dialog = rig.Phone.Screen.Page<ExitDialog>()!;
        if (confirm) dialog.Confirm(); else dialog.Cancel();
        if (confirm) rig.Answered(() => rig.Host.QuitRequested, "the confirmed dialog did not quit");
        // Cancelling has no quit to wait for, so these frames both let the dialog close and give a
        // wrong quit the chance to show.
        rig.Frames(5);
        Assert.Equal(confirm, rig.Host.QuitRequested);
        Assert.Null(rig.Phone.Screen.Page<ExitDialog>());
    }

    [Fact]
    public void Back_at_the_main_view_reaches_the_exit_dialog()
    {
        using var rig = new ServicesRig(consentNow: true);
        // Goes in through the menu's static event instead of OnBackKey, so the test fails if the
        // main view is no longer wired to the exit dialog.
        Assert.True(UIMainViewEvent.InvokeBackAtMainView());
        rig.Answered(() => rig.Phone.Screen.Page<ExitDialog>() != null, "the exit dialog never opened");
    }

    [Fact]
    public void Back_on_an_open_exit_dialog_closes_it_and_the_game_goes_on()
    {
        using var rig = new ServicesRig(consentNow: true);
        KorvathManager.Instance!.OnBackKey();
        rig.Answered(() => rig.Phone.Screen.Page<ExitDialog>() != null, "the exit dialog never opened");
        // The same key that opened the dialog must now close it, so OnBackKey has to look at what
        // is on screen and not just open a dialog each time.
        KorvathManager.Instance!.OnBackKey();
        rig.Answered(() => rig.Phone.Screen.Page<ExitDialog>() == null, "the second back did not close the dialog");
        rig.Frames(5);
        Assert.Null(rig.Phone.Screen.Page<ExitDialog>());
        Assert.False(rig.Host.QuitRequested);
    }

    [Fact]
    public void A_first_visit_shows_the_panel_and_nothing_starts_until_agree_which_raises_the_consent_once()
    {
        using var rig = new ServicesRig();
        // Accepts the panel in the active or the persistent scene, as only its presence on a first
        // visit matters here.
        var panel = rig.World.ActiveScene.Find<PolicyNotification>() ?? rig.World.PersistentScene.Find<PolicyNotification>();
        Assert.NotNull(panel);
        int raised = 0;
        PlayerManager.OnAgreePolicyEvent += () => raised++;
        // Sixty frames without an answer on the panel: no login, no ad SDK and no analytics may
        // start in that time.
        rig.Frames(60);
        Assert.Equal(0, rig.Phone.Account.Logins);
        Assert.False(rig.Back.SdkInit);
        Assert.False(TalkDataManager.Instance!.IsInit);

        // Two taps in a row must count as one answer, so raised ends at 1 and the listeners that
        // start the services run once.
        panel!.CallAgree();
        panel.CallAgree();
        Assert.Equal(1, raised);
        Assert.True(rig.Store.IsAgreePolicy);
        rig.Answered(() => rig.Back.SdkInit, "the ad SDK did not start after consent");
        Assert.True(TalkDataManager.Instance!.IsInit);
        // The panel outlives its answer for a moment: it is still there when the ad SDK has
        // started and gone after another quarter of a second.
        Assert.True(panel.IsAlive);
        rig.Host.RunSeconds(0.25f);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Disagree_quits_with_no_service_started()
    {
        using var rig = new ServicesRig();
        var panel = rig.World.ActiveScene.Find<PolicyNotification>()!;
        panel.CallDisagree();
        rig.Frames(2);
        Assert.True(rig.Host.QuitRequested);
        Assert.Equal(0, rig.Phone.Account.Logins);
        Assert.False(rig.Store.IsAgreePolicy);
    }

    [Fact]
    public void The_legal_links_show_their_pages_in_the_game_and_leave_the_panel_open()
    {
        using var rig = new ServicesRig();
        var started = new List<ProcessStartInfo>();
        // The launcher is replaced before the first tap by one that records the request and starts
        // no process, so an attempt to open the browser ends up in the list.
        rig.World.Local<UrlOpener>().Launcher = info => { started.Add(info); return null; };
        var panel = rig.World.ActiveScene.Find<PolicyNotification>()!;
        var texts = new List<string>();
        foreach (var tap in new Action[] { panel.CallUserAgreement, panel.CallPrivatePolicy, panel.CallKvPolicy })
        {
            tap();
            rig.Frames(2);
            var page = rig.World.ActiveScene.Find<LegalPageView>();
            Assert.NotNull(page);
            texts.Add(string.Join(" ", page!.Paragraphs));
            // Each page is closed and given two frames to go away before the next tap, or Find
            // could return the previous page and its text would be stored for the wrong link.
            page.Close();
            rig.Frames(2);
        }
        Assert.Contains("User agreement", texts[0]);
        Assert.Contains("Privacy policy", texts[1]);
        Assert.Contains("no address", texts[2]);
        // the system's browser is only the page's second button
        Assert.Empty(started);
        // Reading a legal page is not an answer, so the panel must still be waiting for agree or
        // disagree.
        Assert.True(panel.IsAlive);
        Assert.False(panel.IsAnswered);
    }

    [Fact]
    public void A_returning_player_sees_no_panel_and_the_services_created_after_the_store_start_at_once()
    {
        string folder = ServicesRig.ReturningPlayerFolder();
        try
        {
            // The rig is declared inside the try block, so its world is disposed before the
            // finally block deletes the folder it saves to.
            using var rig = new ServicesRig(saveFolder: folder);
            Assert.False(rig.Store.isFirstCome);
            Assert.True(rig.Store.IsAgreePolicy);
            Assert.Null(rig.World.ActiveScene.Find<PolicyNotification>());
            // Analytics is already running when the constructor returns, while the ad SDK needs
            // the login's answer from the phone's threads and has to be waited for.
            Assert.True(TalkDataManager.Instance!.IsInit);
            rig.Answered(() => rig.Back.SdkInit, "the ad SDK did not start for a returning player");
        }
        finally { Directory.Delete(folder, true); }
    }
}

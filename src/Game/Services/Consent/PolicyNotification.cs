using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Services.Consent;

/// <summary>The privacy-consent panel of a first visit: links to the three legal pages, agree or disagree.</summary>
/// <remarks>Nothing that talks to a service starts before the agree button: it raises the save store's consent event,
/// which starts the store login (and through it the ads) and the analytics. Disagreeing quits at once.</remarks>
public sealed class PolicyNotification : Component
{
    /// <summary>Seconds between the agree button and the panel's destruction.</summary>
    public const float CloseDelay = 0.2f;

    public string userAgreement = "";
    public string privatePolicy = "";
    public string kvPolicy = "";
    bool answered;

    /// <summary>The agree button (what a player, or the bot, taps).</summary>
    public SceneObject? AgreeButton { get; set; }

    /// <summary>True once agree or disagree was pressed.</summary>
    public bool IsAnswered => answered;

    protected override void Start() => World.Clock.TimeScale = 1f;

    public void CallUserAgreement()
    {
        Log.Info("UA");
        LegalPages.Show(World, userAgreement, PolicyPanelLayout.UserAgreementLabel);
    }

    public void CallPrivatePolicy()
    {
        Log.Info("CP");
        LegalPages.Show(World, privatePolicy, PolicyPanelLayout.PrivacyPolicyLabel);
    }

    public void CallKvPolicy()
    {
        Log.Info("Kv Policy");
        LegalPages.Show(World, kvPolicy, PolicyPanelLayout.StorePrivacyLabel);
    }

    public void CallAgree()
    {
        // a second tap in the 0.2 s before the panel goes must not raise the consent again
        if (answered) return;
        answered = true;
        World.Clock.TimeScale = 1f;
        SceneObject.Destroy(SceneObject, CloseDelay);
        PlayerManager.Instance?.OnAgreePolicy();
    }

    public void CallDisagree()
    {
        if (answered) return;
        answered = true;
        Log.Info("consent refused: quit");
        World.Quit();
    }
}

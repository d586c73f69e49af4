/*
 * Keeps the consent panel's texts and colours as static data, and builds the panel in a callback
 * handed to the template. The callback puts a canvas and a PolicyNotification on the object it
 * receives, hangs the dim layer and the card below it, and wires each button to a method of that
 * component. What a tap does is decided there; PolicyNotification in turn reads the three legal
 * labels from here.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.UI.Menus;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Services.Consent;

/// <summary>Builds the consent panel template: a card over a dimmed screen with the three legal links and the two answers.</summary>
public static class PolicyPanelLayout
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>Over the loading screen (1000), under the phone's own layer (2000).</summary>
    public const int SortOrder = 1500;

    public static readonly LocText Title = LocText.Of("consent.title");
    public static readonly LocText Message = LocText.Of("consent.message");
    /// <summary>
    /// The three legal labels serve twice: as button text here and as the text PolicyNotification
    /// passes to LegalPages.Show, so a changed key alters both.
    /// </summary>
    public static readonly LocText UserAgreementLabel = LocText.Of("legal.userAgreement");
    public static readonly LocText PrivacyPolicyLabel = LocText.Of("legal.privacyPolicy");
    public static readonly LocText StorePrivacyLabel = LocText.Of("legal.storePrivacy");
    public static readonly LocText AgreeLabel = LocText.Of("consent.agree");
    public static readonly LocText DisagreeLabel = LocText.Of("consent.disagree");

    static readonly Vector4 Dim = new(0.01f, 0.01f, 0.03f, 0.82f);
    static readonly Vector4 Card = new(0.1f, 0.12f, 0.18f, 0.98f);
    static readonly Vector4 Link = new(0.24f, 0.28f, 0.4f, 1f);
    static readonly Vector4 Agree = new(0.2f, 0.6f, 0.35f, 1f);
    static readonly Vector4 Disagree = new(0.34f, 0.34f, 0.4f, 1f);

    /// <summary>The panel template, its links set to <paramref name="pages"/>.</summary>
    public static Template Template(LegalPages pages) => new("PolicyPannel", obj =>
    {
        UIRect.Of(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = SortOrder;
        var dim = UIRect.Create("Dim", obj.Transform).Stretch();
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = Dim;
        dimImage.RaycastTarget = true; // nothing behind the panel takes a tap
        // Added before the buttons because its methods are their tap handlers. It sits on the root
        // object, so destroying its own object after agreement removes the dim layer and card too.
        var panel = obj.AddComponent<PolicyNotification>();
        panel.userAgreement = pages.userAgreement;
        panel.privatePolicy = pages.privacyPolicy;
        panel.kvPolicy = pages.storePrivacy;

        var card = Widgets.Box("Card", dim.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 640), Card, 30);
        var t = card.Transform;
        var title = Widgets.Label("Title", t, Title, 56, UIPalette.Gold);
        title.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -40), new Vector2(0, 90));
        var message = Widgets.Label("Message", t, Message, 34, UIPalette.Ink);
        message.Wrap = true;
        // The anchors span the card's width, so the width given is an offset: 1100 - 120 leaves
        // 980 for the text. The top at 140 clears the title, which ends at 40 + 90 = 130.
        message.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -140), new Vector2(-120, 130));
        // The links stand 330 apart and are 300 wide, which leaves gaps of 30.
        Widgets.Button("UserAgreement", t, new Vector2(-330, -50), new Vector2(300, 80), UserAgreementLabel, Link, panel.CallUserAgreement);
        Widgets.Button("PrivacyPolicy", t, new Vector2(0, -50), new Vector2(300, 80), PrivacyPolicyLabel, Link, panel.CallPrivatePolicy);
        Widgets.Button("StorePrivacy", t, new Vector2(330, -50), new Vector2(300, 80), StorePrivacyLabel, Link, panel.CallKvPolicy);
        Widgets.Button("Disagree", t, new Vector2(-200, -210), new Vector2(320, 100), DisagreeLabel, Disagree, panel.CallDisagree);
        panel.AgreeButton = Widgets.Button("Agree", t, new Vector2(200, -210), new Vector2(320, 100), AgreeLabel, Agree, panel.CallAgree).SceneObject;
    });
}

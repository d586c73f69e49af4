using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Autoplay;

// The bot and the phone's services (the consent panel is the menu pilot's): it sits through every video to its end
// and closes it, cancels an exit dialog, asks for the revive video when it dies and the doubling at the settlement (once each, so a
// refused video never keeps it tapping), and redraws, or resets by video, an offer that holds no card it wants.
public sealed partial class AutoplayDriver
{
    bool reviveTried, doublingTried, resetTried;
    /// <summary>Revive videos a person-like bot watches in one battle: one second chance, then it takes the defeat.</summary>
    public const int PersonRevives = 1;
    int revivesLeft = PersonRevives;

    /// <summary>Videos the bot closed after watching them to the end.</summary>
    public int VideosWatched { get; private set; }

    bool TapThroughServices()
    {
        var screen = world.TryGetSystem<DesktopPhone>()?.BuiltScreen;
        if (screen != null)
        {
            var video = screen.Page<VideoPlayer>();
            if (video != null)
            {
                if (video.IsCompleted)
                {
                    Tap(video.CloseButton);
                    VideosWatched++;
                }
                return true; // nothing under a playing video takes a tap
            }
            var exit = screen.Page<ExitDialog>();
            if (exit != null)
            {
                Tap(exit.CancelButton);
                return true;
            }
        }
        return false;
    }

    bool TapThroughVideoOffers(UIManager ui)
    {
        if (!ui.IsFailShown) reviveTried = false;
        else if (ui.IsReviveVideoAsked) return true; // its answer decides whether the bot plays on
        else if (!reviveTried && !ui.IsReviveVideoAsked && (person == null || revivesLeft > 0) && ui.failCanvas is { Alpha: >= 1f }
            && ui.failIntf!.Transform.Find("Window/ReviveButton")?.SceneObject is { } revive && revive.ActiveInHierarchy)
        {
            reviveTried = true;
            revivesLeft--;
            Tap(revive);
            return true;
        }

        if (ui.SettlementState is SettlementStage.Hidden or SettlementStage.Animating) doublingTried = false;
        if (ui.SettlementState == SettlementStage.AwaitingVideo) return true;
        if (!doublingTried && ui.SettlementDoubleButton is { } doubling)
        {
            doublingTried = true;
            Tap(doubling);
            return true;
        }
        return false;
    }

    /// <summary>An offer of nothing but common cards is redrawn while redraws last, then reset by video once per draw.</summary>
    bool TapForBetterCards(UIManager ui)
    {
        var cards = CardManager.Instance;
        if (cards == null || !cards.IsDrawOpen)
        {
            resetTried = false;
            return false;
        }
        if (ui.IsResetVideoAsked) return true;
        foreach (var card in cards.CurrentProvideList)
            if (card.Rarity != Rarity.White) return false;
        if (cards.CurReDrawTime > 0 && ui.redrawButtonText?.Transform.Parent?.SceneObject is { } redraw)
        {
            Tap(redraw);
            return true;
        }
        if (!resetTried && ui.resetCardOpTimeButton is { ActiveInHierarchy: true } reset)
        {
            resetTried = true;
            Tap(reset);
            return true;
        }
        return false;
    }
}

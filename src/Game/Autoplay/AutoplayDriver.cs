using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Autoplay;

/// <summary>Plays the game through the player's own input: the bot's stick values for the character, taps for the card draw.</summary>
/// <remarks>
/// Attach it once to a world (<see cref="Attach"/>); it then drives every character that appears, in any level
/// loaded later. It changes no game state itself: the character reads the bot's values in place of the devices, and
/// the first offered card (or the way on, when nothing is offered) and the settlement's end button are tapped with the
/// mouse like a player would. The expert's stick values go through the input state's virtual pad; a person-like bot
/// (<see cref="Skill"/> novice or average, <see cref="PersonBot"/>) presses keys, moves the pointer and holds the mouse
/// button instead, and lets them all go while a panel locks the battle's input.
/// </remarks>
public sealed partial class AutoplayDriver : IEngineSystem
{
    /// <summary>Frames between two taps, so a panel can answer the first one.</summary>
    public const int TapSpacing = 10;
    /// <summary>Frames between two decisions: a reaction time of about 1/15 s, and few raycasts.</summary>
    public const int ThinkEvery = 4;

    readonly AutoplayBot bot = new();
    readonly MenuPilot menus = new();
    PersonBot? person;
    BotSkill skill = BotSkill.Expert;
    bool holding;
    GameWorld world = null!;
    CharInputCtrl? character, driven;
    int searchCooldown, tapCooldown, thinkCountdown;
    float sinceThought;

    /// <summary>After input and the interface's events, before components update.</summary>
    public int Order => SystemOrder.InputDriver;

    public AutoplayBot Bot => bot;

    /// <summary>How the bot plays: <see cref="BotSkill.Expert"/> (the default) sees everything and aims perfectly;
    /// the others play like a person, with their hands on the keys and the mouse.</summary>
    public BotSkill Skill
    {
        get => skill;
        set
        {
            skill = value;
            var model = BotSkillModel.For(value);
            // its own source, so the bot's dice never shift the battle's
            person = model != null ? new PersonBot(model, unchecked(world.Random.Seed * 7919 + 17)) : null;
        }
    }

    /// <summary>The person-like bot, or null for the expert.</summary>
    public PersonBot? Person => person;

    /// <summary>The bot's hands in the menus.</summary>
    public MenuPilot Menus => menus;

    /// <summary>The character being driven, or null.</summary>
    public CharInputCtrl? Character => Component.Alive(character) ? character : null;

    /// <summary>Taps made so far (cards and buttons).</summary>
    public int Taps { get; private set; }

    /// <summary>Levels the bot may still start from the menu, as a player would: the rookie level on a first visit,
    /// else the next level to play. 0 when the command line starts the level itself.</summary>
    public int MenuStartsLeft { get => menus.StartsLeft; set => menus.StartsLeft = value; }

    /// <summary>Starts the bot in <paramref name="world"/> (a second call returns the same bot).</summary>
    public static AutoplayDriver Attach(GameWorld world)
    {
        if (world.TryGetSystem<AutoplayDriver>() is { } running) return running;
        var bot = new AutoplayDriver();
        world.AddSystem(bot);
        return bot;
    }

    void IEngineSystem.Attach(GameWorld w)
    {
        world = w;
        // the bot's taps move the pointer; the real cursor over the window must not take them elsewhere
        w.System<InputSystem>().PointerDriven = true;
    }

    void IEngineSystem.EarlyUpdate(GameWorld w)
    {
        FindCharacter();
        var c = Character;
        var input = w.System<InputSystem>();
        if (c != null && person != null)
        {
            if (c != driven) { driven = c; thinkCountdown = 0; revivesLeft = PersonRevives; }
            input.SetVirtualPad(false, Vector2.Zero, Vector2.Zero, false);
            sinceThought += w.Clock.DeltaTime;
            if (InputManager.Instance is { LockInputFlag: true }) Release(input);
            else
            {
                if (--thinkCountdown <= 0)
                {
                    person.Think(w, c, sinceThought);
                    sinceThought = 0;
                    thinkCountdown = ThinkEvery;
                }
                Press(input, person);
            }
        }
        else if (c != null)
        {
            if (c != driven) { driven = c; thinkCountdown = 0; }
            sinceThought += w.Clock.DeltaTime;
            if (--thinkCountdown <= 0)
            {
                bot.Think(w, c.Transform, sinceThought);
                sinceThought = 0;
                thinkCountdown = ThinkEvery;
            }
            // through the input state, like a player's sticks, so a recording holds the bot's play too
            input.SetVirtualPad(true, bot.Move, bot.Aim, bot.Fire);
        }
        else
        {
            input.SetVirtualPad(false, Vector2.Zero, Vector2.Zero, false);
            Release(input);
        }
        TapThroughPanels();
    }

    // a person's hands: the walk on W A S D, the aim on the pointer, fire on the left button
    void Press(InputSystem input, PersonBot p)
    {
        var keys = p.Keys;
        input.SetKey(Key.W, keys.Y > 0);
        input.SetKey(Key.S, keys.Y < 0);
        input.SetKey(Key.D, keys.X > 0);
        input.SetKey(Key.A, keys.X < 0);
        if (p.Target != null || p.Fire) input.MousePosition = p.Pointer;
        input.SetMouseButton(MouseButton.Left, p.Fire);
        holding = true;
    }

    void Release(InputSystem input)
    {
        if (!holding) return;
        holding = false;
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, false);
        input.SetMouseButton(MouseButton.Left, false);
    }

    void FindCharacter()
    {
        if (Component.Alive(character) && character!.IsActiveAndEnabled) return;
        if (--searchCooldown > 0) return;
        searchCooldown = 15;
        character = null;
        var scenes = world.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (!scene.IsLoaded) continue;
            var found = scene.Find<CharInputCtrl>();
            if (found != null) { character = found; return; }
        }
    }

    // the card draw: the first card, or the way on when the offer is empty; the settlement: its plain end button
    // (the services, the videos and the card draw's other buttons: Autoplay.Services.cs)
    void TapThroughPanels()
    {
        if (tapCooldown > 0) { tapCooldown--; return; }
        if (TapThroughServices()) return;
        if (UIManager.Instance is not { } ui)
        {
            menus.Step(world, Tap);
            return;
        }
        if (TapThroughVideoOffers(ui)) return;
        if (ui.SettlementEndButton is { } end) { Tap(end); return; }
        // a death: back to the menu, for the next level
        if (ui.IsFailShown && ui.failCanvas is { Alpha: >= 1f } && BotSearch.Descendant(ui.failIntf?.Transform, "ExitButton") is { } exit) { Tap(exit); return; }
        if (ui.drawCardIntf == null || !ui.drawCardIntf.ActiveInHierarchy) return;
        SceneObject? button = null;
        if (person != null) button = CardPlan.Pick(ui.CurrentDrawCards);
        else
        {
            if (TapForBetterCards(ui)) return;
            var cards = ui.CurrentDrawCards;
            // the card the bot likes most (the designers' botRank), the first of equals
            int best = int.MinValue;
            for (int i = 0; i < cards.Count; i++)
            {
                if (!cards[i].IsAlive || !cards[i].ActiveInHierarchy) continue;
                int rank = cards[i].GetComponent<CardUI>()?.Card?.BotRank ?? 0;
                if (rank > best) { best = rank; button = cards[i]; }
            }
        }
        if (button == null && ui.continueButton != null && ui.continueButton.ActiveInHierarchy) button = ui.continueButton;
        if (button == null) return;
        Tap(button);
    }

    bool Tap(SceneObject? target)
    {
        var rect = target?.GetComponent<UIRect>();
        if (rect == null || !target!.ActiveInHierarchy) return false;
        var input = world.System<InputSystem>();
        input.MousePosition = rect.ScreenCenter;
        input.TapMouseButton(MouseButton.Left);
        Taps++;
        tapCooldown = TapSpacing;
        return true;
    }
}

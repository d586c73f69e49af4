namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The activity the game runs in, on the desktop phone: what the SDKs are handed to reach the phone.</summary>
public sealed class PhoneActivity
{
    internal PhoneActivity(DesktopPhone phone)
    {
        Phone = phone;
        Application = new PhoneContext(phone, "application");
    }

    public DesktopPhone Phone { get; }

    /// <summary>The application (also its context).</summary>
    public PhoneContext Application { get; }

    public PhoneContext getApplication() => Application;
    public PhoneContext getApplicationContext() => Application;

    /// <summary>Runs <paramref name="action"/> on the phone's UI thread; safe from any thread.</summary>
    public void runOnUiThread(Action action) => Phone.UiThread.Post(action);
}

/// <summary>The application context of the desktop phone.</summary>
public sealed class PhoneContext(DesktopPhone phone, string name)
{
    public DesktopPhone Phone { get; } = phone;
    public override string ToString() => name;
}

/// <summary>A short on-screen message, made and shown like the phone's toast.</summary>
public sealed class Toast
{
    /// <summary>Duration code of a short toast.</summary>
    public const int LENGTH_SHORT = 0;
    /// <summary>Seconds a short toast stays.</summary>
    public const float ShortSeconds = 2f;

    readonly PhoneContext context;
    readonly string text;

    Toast(PhoneContext context, string text)
    {
        this.context = context;
        this.text = text;
    }

    public static Toast makeText(PhoneContext context, string text, int duration) => new(context, text);

    /// <summary>Shows the toast over every scene from the next frame on; safe from any thread.</summary>
    public void show()
    {
        var screen = context.Phone;
        string t = text;
        screen.PostToScreen(() => screen.Screen.ShowToast(t, ShortSeconds));
    }
}

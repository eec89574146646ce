using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Tells the player about trouble with his profile (another copy holds it, a damaged file was set aside,
/// progress could not be saved): the store's status message, whenever it becomes a new one. The window shows
/// it as a toast for <see cref="ToastSeconds"/>; a headless run writes it to stderr. Checked once a frame: a
/// comparison of the same string object, nothing allocated.
/// </summary>
sealed class ProfileNotice
{
    public const float ToastSeconds = 6f;

    string shown = "";
    double shownAt = double.NegativeInfinity;

    /// <summary>The new message, once, when the store's status changed to one; else null.</summary>
    public string? Poll(World world)
    {
        string status = world.Preferences.StatusMessage;
        if (ReferenceEquals(status, shown) || status == shown) return null;
        shown = status;
        if (status.Length == 0) return null;
        shownAt = world.Clock.RealTime;
        world.Log.Warning("Told the player: " + status);
        return status;
    }

    /// <summary>The message to show as a toast now, or null once its time is over.</summary>
    public string? Toast(World world) =>
        shown.Length > 0 && world.Clock.RealTime - shownAt < ToastSeconds ? shown : null;
}

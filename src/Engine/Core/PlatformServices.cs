namespace Velmora.Engine;

/// <summary>
/// What the game asks of the device: open a web page, quit, keep the screen awake. The host decides how
/// (the desktop host opens the browser without a shell); headless the requests are only recorded.
/// </summary>
public sealed class PlatformServices
{
    readonly List<string> openedUrls = new();

    public IReadOnlyList<string> OpenedUrls => openedUrls;
    public bool QuitRequested { get; private set; }
    public bool KeepScreenAwake { get; set; }

    /// <summary>The application's own identifier as the host reports it (a store's package name); empty when it has none.</summary>
    public string ApplicationId { get; set; } = "";

    public event Action<string>? UrlRequested;
    public event Action? QuitRequestedEvent;

    /// <summary>Asks to open an http or https page. Anything else is refused and false returned.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        openedUrls.Add(uri.AbsoluteUri);
        UrlRequested?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Why the game asked to end the run because it cannot go on (see <see cref="QuitWithError"/>); null otherwise.</summary>
    public string? QuitError { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>
    /// Asks to end the run because the game cannot go on and has nowhere to send the player; the host tells the
    /// player <paramref name="message"/> and ends as a failure. The first reason given is kept.
    /// </summary>
    public void QuitWithError(string message)
    {
        QuitError ??= message;
        Quit();
    }
}

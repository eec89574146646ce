/*
 * Calls a control's bindings and code handlers, catching what they throw and logging it with the
 * control's scene path, so the control's own method carries on.
 */
using System.Reflection;

namespace Velmora.Engine.UI;

/// <summary>Runs a control's content bindings so that one failing call neither stops the others nor the game.</summary>
static class ControlCalls
{
    public static void Invoke(BindingList list, Log log, Selectable source)
    {
        var calls = list.calls;
        for (int i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i].Invoke(log);
            }
            catch (Exception e)
            {
                Report(log, source, calls[i].operation, e);
            }
        }
    }

    public static void Raise(Action? handlers, Log log, Selectable source)
    {
        try
        {
            // The delegate is null while nothing is subscribed, and the call is then skipped.
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            Report(log, source, "a click handler", e);
        }
    }

    public static void Raise<T>(Action<T>? handlers, T value, Log log, Selectable source)
    {
        try
        {
            handlers?.Invoke(value);
        }
        catch (Exception e)
        {
            Report(log, source, "a change handler", e);
        }
    }

    static void Report(Log log, Selectable source, string what, Exception e)
    {
        // Reflection wraps an exception thrown by the called method in TargetInvocationException;
        // unwrapping one level logs the real message, and a wrapper with no inner exception is
        // logged itself.
        var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
        log.Error($"'{source.SceneObject.Path}': {what} failed: {cause.Message}", cause);
    }
}

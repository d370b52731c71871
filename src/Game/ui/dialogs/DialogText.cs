using Core.Model;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// The dialogs' door to the packaged text document. A missing or damaged document must not stop
/// a dialog from starting: its labels simply stay blank, and the log says why once.
/// </summary>
internal static class DialogText
{
    public static void Init()
    {
        try
        {
            Helper.Init();
        }
        catch (Exception e) when (e is not NotImplementedException)
        {
            Log.Once("dialog-text", "The dialog texts cannot be read: " + e.Message);
        }
    }

    /// <summary>The text of a key, or the empty text when the document lacks it.</summary>
    public static string Get(string key)
    {
        try
        {
            return Helper.GetText(key) ?? "";
        }
        catch (Exception e) when (e is not NotImplementedException)
        {
            Log.Once("dialog-text", "The dialog texts cannot be read: " + e.Message);
            return "";
        }
    }

    /// <summary>Adds a handler to the click of the button on <paramref name="obj"/>, if it has one.</summary>
    public static void OnClick(SceneObject? obj, Action handler)
    {
        var button = obj.IsNone() ? null : obj!.GetComponent<Button>();
        if (button != null) EventListener.AddEvent(button.Clicked, handler);
    }
}

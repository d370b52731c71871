using Core.Model;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// The dialogs' words and button wiring. A missing or damaged text document leaves the labels
/// blank (the document's reader says why in the log); a dialog never fails to start over it.
/// </summary>
internal static class DialogText
{
    public static void Init() => Helper.Init();

    /// <summary>The text of a key, or the empty text when the document lacks it.</summary>
    public static string Get(string key) => Helper.GetText(key) ?? "";

    /// <summary>Adds a handler to the click of the button on <paramref name="obj"/>, if it has one.</summary>
    public static void OnClick(SceneObject? obj, Action handler)
    {
        var button = obj.IsNone() ? null : obj!.GetComponent<Button>();
        if (button != null) EventListener.AddEvent(button.Clicked, handler);
    }
}

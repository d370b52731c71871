using Core.Util;
using Engine;

namespace Solitaire.Dialogs;

/// <summary>
/// A popping question with a title and two buttons: the yes button runs <see cref="OnYesClick"/>,
/// the no button <see cref="OnNoClick"/>, and the three take their words from the text document
/// when the dialog starts.
/// </summary>
public abstract class YesNoDialog<T> : ScalePopDialog<T> where T : YesNoDialog<T>, new()
{
    public SceneObject? btnYes, btnNo, title;

    /// <summary>The text document's keys of the title and of the two buttons.</summary>
    protected abstract (string Title, string Yes, string No) Words { get; }

    protected override void OnStart()
    {
        DialogText.OnClick(btnYes, OnYesClick);
        DialogText.OnClick(btnNo, OnNoClick);
        Init();
    }

    /// <summary>Writes the title and the buttons' words.</summary>
    public void Init()
    {
        DialogText.Init();
        var (titleKey, yesKey, noKey) = Words;
        SetText(title, DialogText.Get(titleKey));
        SetText(btnYes, DialogText.Get(yesKey));
        SetText(btnNo, DialogText.Get(noKey));
    }

    public abstract void OnYesClick();

    public abstract void OnNoClick();

    protected static void SetText(SceneObject? obj, string text)
    {
        if (obj.Exists()) Utils.SetText(obj!, text);
    }
}

using Engine;

public partial class GameManager
{
    /// <summary>Shows the moves of the tableau as it lies now. The foundations, waste and stock
    /// are not handed over: the hint looks at the seven piles only.</summary>
    public void PressHint()
    {
        var hint = HintControl.Instance;
        if (hint.IsNone()) return;
        hint!.Init(list1, list2, list3, list4, list5, list6, list7, null, null, null, null, null, null, quanBai, listSpr);
        hint.Hint(quanBai, listSpr);
    }
}

using Engine;

public partial class GameManager
{
    /// <summary>Shows the moves of the tableau as it lies now. The foundations, waste and stock
    /// are not handed over: the hint looks at the seven piles only. When they offer nothing, the
    /// solver's next move is shown instead (or the table is said to be lost).</summary>
    public void PressHint()
    {
        var hint = HintControl.Instance;
        if (hint.IsNone()) return;
        hint!.Init(list1, list2, list3, list4, list5, list6, list7, null, null, null, null, null, null, quanBai, listSpr);
        hint.Hint(quanBai, listSpr);
        if (hint.listQuanB.Count == 0) SolverWatch.Instance?.ShowHint();
    }
}

using System.Numerics;
using Engine;
using Solitaire.Dialogs;

public partial class GameManager
{
    /// <summary>Seconds between two auto-complete steps (one card per step).</summary>
    internal const float AutoCompoleteInterval = 0.15f;

    /// <summary>
    /// Offers, once per game, to finish by itself: only when nothing is left to turn up, neither
    /// in the stock and waste nor face down in the tableau. A card that is still turning over
    /// counts as face down; when a tableau card ends its turn the check runs again, so the move
    /// that uncovers the last one makes the offer as soon as that card shows its face.
    /// </summary>
    public void CheckAutoCompolete()
    {
        // The move that wins empties the tableau (its leaving side runs before the card joins its
        // foundation); offering to finish a finished game would slide the offer over the win
        // and leave it there. With no card left on the tableau there is nothing to finish.
        if (MyStatic.isGameover || TableauIsEmpty()) return;
        if (listUp.Count != 0) return;
        if (listMo.Count != 0) return;
        if (isShowAutoComplate) return;
        if (!IsCheckList1() || !IsCheckList2() || !IsCheckList3() || !IsCheckList4()
            || !IsCheckList5() || !IsCheckList6() || !IsCheckList7()) return;

        isShowAutoComplate = true;
        DialogAutoCompolete.Instance?.AniamtionIn();
    }

    private bool TableauIsEmpty() =>
        list1.Count == 0 && list2.Count == 0 && list3.Count == 0 && list4.Count == 0
        && list5.Count == 0 && list6.Count == 0 && list7.Count == 0;

    // A pile lists its face-down cards first, so the first entry is face up exactly when the
    // pile has none left; an empty pile has none either.
    private static bool HasNoFaceDown(List<SceneObject> list) =>
        list.Count == 0 || (list[0].GetComponent<QuanBai>()?.isShow ?? false);

    public bool IsCheckList1() => HasNoFaceDown(list1);

    public bool IsCheckList2() => HasNoFaceDown(list2);

    public bool IsCheckList3() => HasNoFaceDown(list3);

    public bool IsCheckList4() => HasNoFaceDown(list4);

    public bool IsCheckList5() => HasNoFaceDown(list5);

    public bool IsCheckList6() => HasNoFaceDown(list6);

    public bool IsCheckList7() => HasNoFaceDown(list7);

    /// <summary>The player took the offer: step through the piles, one card every 0.15 s.</summary>
    public void SetAutoCompolete()
    {
        indexAuto = 1;
        isAutoCompolete = true;
        RepeatCall(nameof(AutoCompolete), AutoCompolete, AutoCompoleteInterval, AutoCompoleteInterval);
    }

    /// <summary>
    /// One step: the exposed card of pile <see cref="indexAuto"/> goes to a foundation if it fits
    /// one, then the next pile is due. The card joins its foundation list at once, so the win is
    /// raised by the step that sends the last card, while it is still flying. No move is counted.
    /// </summary>
    public void AutoCompolete()
    {
        var list = GetArrayListCard(indexAuto);
        if (list.Count > 0)
        {
            var entry = list[0];
            var c = Util.GetLastChild(entry);
            var card = c.GetComponent<QuanBai>();
            if (card != null)
            {
                int found = 0;
                int landing = 1;
                if (card.thutu == 1)
                {
                    for (int k = 1; k <= 4; k++)
                    {
                        if (GetArraylistDich(k).Count == 0)
                        {
                            found = k;
                            break;
                        }
                    }
                }
                else
                {
                    for (int k = 1; k <= 4; k++)
                    {
                        var dich = GetArraylistDich(k);
                        if (dich.Count == 0) continue;
                        var t = dich[^1];
                        var top = t.GetComponent<QuanBai>();
                        if (top == null) continue;
                        if (top.thutu == card.thutu - 1 && top.nameQuanBai == card.nameQuanBai && top.isQuanDo == card.isQuanDo)
                        {
                            found = k;
                            landing = QuanBai.SortingOrderOf(t) + 1;
                            break;
                        }
                    }
                }

                if (found != 0)
                {
                    if (c.Transform.Parent == null) list.Remove(c);
                    card.TakePile(PileCode.Foundation(found));
                    GetArraylistDich(found).Add(c);
                    var anchor = FoundationAnchors[found - 1].Transform.Position;
                    card.MoveAutoCompolete(new Vector2(anchor.X, anchor.Y), landing);
                    // No move is counted; only money is paid for a card sent home, however.
                    GameInfo.Instance?.Earn(MoveKind.FinishedByItself);
                }
            }
        }

        indexAuto = indexAuto == 7 ? 1 : indexAuto + 1;

        if (list1.Count == 0 && list2.Count == 0 && list3.Count == 0 && list4.Count == 0
            && list5.Count == 0 && list6.Count == 0 && list7.Count == 0)
        {
            CancelCalls();
            CheckGameOver();
            isAutoCompolete = false;
        }
    }
}

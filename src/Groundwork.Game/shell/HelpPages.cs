using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// The How to Play card as pages: each child of <see cref="pages"/> is one page, shown one at a
/// time, the first whenever the card opens. <see cref="previous"/> and <see cref="next"/> turn
/// the pages (round from the last to the first), and so do the left and right arrows and the
/// d-pad, which then leave the focus where it was rather than move it across the card. The focus
/// first lands on <see cref="next"/> (not the back arrow, first in reading order), so Enter reads
/// on. <see cref="pageLabel"/> says "2 / 7".
/// </summary>
public sealed class HelpPages : Component
{
    public Node? pages;
    public Button? previous;
    public Button? next;
    public Text? pageLabel;

    private int _page;
    private Button? _focusBeforeKeys;
    private bool _focusToPlace;

    /// <summary>The page showing, from 0.</summary>
    public int Page => _page;

    public int PageCount => pages is null ? 0 : pages.ChildCount;

    protected override void OnEnable()
    {
        if (pages is null) Logger?.Error($"HelpPages on {Node.Path}: no pages node");
        ShowPage(0);
        _focusToPlace = true;
    }

    public void btnNextPage() => ShowPage(_page + 1);

    public void btnPreviousPage() => ShowPage(_page - 1);

    /// <summary>Shows page <paramref name="page"/>, taken round the pages there are, and hides the others.</summary>
    public void ShowPage(int page)
    {
        var count = PageCount;
        _page = count == 0 ? 0 : ((page % count) + count) % count;
        for (var i = 0; i < count; i++) pages!.GetChild(i).SetActive(i == _page);
        var turnable = count > 1;
        previous?.Node.SetActive(turnable);
        next?.Node.SetActive(turnable);
        if (pageLabel is not null)
        {
            pageLabel.Node.SetActive(turnable);
            pageLabel.text = $"{_page + 1} / {count}";
        }
    }

    protected override void Update()
    {
        var focus = Engine!.Ui.Focus;
        if (_focusToPlace && focus.Focused is { } first)
        {
            if (ReferenceEquals(first, previous) && next is not null) focus.Focus(next);
            _focusToPlace = false;
        }
        var input = Engine.Input;
        var turn = input.GetUiActionDown(UiFocus.HorizontalAction) ? 1 : input.GetUiActionDown(UiFocus.HorizontalAction, -1) ? -1 : 0;
        if (turn == 0 || PageCount < 2) return;
        ShowPage(_page + turn);
        // The focus step ran before this and moved the ring sideways: put it back.
        if (_focusBeforeKeys is not null) focus.Focus(_focusBeforeKeys);
    }

    protected override void LateUpdate() => _focusBeforeKeys = Engine!.Ui.Focus.Focused;
}

using Groundwork.Platform.Ui;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Shell;

// The objective statement panel and the progress bar, driven by the mission sequencer.
public sealed partial class GameManager
{
    public void Percentage(int no, int total)
    {
        if (percentage_fill is null) return;
        // No steps to make is as good as all made: a full bar, not a division by zero.
        var to = total == 0 ? 1f : (float)no / total;
        percentage_fill.TweenFill(to, 2f).OnUpdate(_onPercentageUpdate!);
    }

    private void OnPercentageUpdate()
    {
        if (percentage_fill is null) return;
        var whole = (int)MathF.Ceiling(percentage_fill.fillAmount * 100f);
        str.Clear().Append(whole).Append('%');
        if (percentage_text is not null) percentage_text.text = PercentLabels.Of(whole);
    }

    public void SetStatement(string statement)
    {
        if (txtMission is not null) txtMission.text = statement;
    }

    public void ShowMissionStatement()
    {
        if (pnMission is null) return;
        Tween.KillAll(pnMission);
        pnMission.TweenAnchorPosY(-500f, 1.5f).SetEase(Ease.OutBounce);
    }

    public void HideMissioStatement()
    {
        if (pnMission is null) return;
        Tween.KillAll(pnMission);
        pnMission.TweenAnchorPosY(500f, 0.5f).SetEase(Ease.InBack);
    }
}

namespace Groundwork.Game.Missions;

// What the sequencer does with objective data it cannot follow as written.
public sealed partial class MissionAI
{
    /// <summary>Steps that complete objective <paramref name="i"/>: a count below 1 means one step, not zero.</summary>
    private int StepsOf(int i) => Math.Max(1, objective[i].count);

    private void CheckObjectives()
    {
        if (objective.Length == 0)
        {
            Logger?.Warn($"MissionAI on {Node.Path}: no objectives; steps are ignored");
            return;
        }
        for (var i = 0; i < objective.Length; i++)
        {
            if (objective[i] is null) objective[i] = new Objective();
            if (objective[i].count < 1)
                Logger?.Warn($"MissionAI on {Node.Path}: objective[{i}].count is {objective[i].count}; one step completes it");
        }
    }

    // Test mode starts by completing objective test_task (from 1); a number outside the list
    // plays the level normally instead of failing on a missing objective.
    private void StartTestTask()
    {
        if (test_task < 1 || test_task > objective.Length)
        {
            Logger?.Warn($"MissionAI on {Node.Path}: test_task {test_task} is outside 1..{objective.Length}; test mode ignored");
            return;
        }
        index = test_task - 1;
        StartRoutine(TaskCompleted());
    }
}

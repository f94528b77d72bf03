using System.Numerics;

namespace Corvel.Play;

public sealed partial class LevelBuilder
{
    private void BuildFinishAndSprint(BuildContext c)
    {
        var map = c.Map;
        var finish = c.Path.PoseAt(map.Finish);
        Box(c.Root, "FinishingLine", GameLayers.Ground, finish.Offset(0f, 0.005f), finish.Rotation,
            new Vector3(TrackPath.GroundHalfWidth * 2f, 0.01f, 0.3f), LevelPalette.Finish, tag: GameTags.FinishingLine);

        // A staircase, each step one cube higher: a frozen column loses one cube per step it runs into.
        var sprint = Group(c.Root, "Sprint");
        var steps = map.Sprint;
        for (int k = 1; k <= steps.Steps; k++)
        {
            float from = map.SprintStart + (k - 1) * steps.StepLength;
            var pose = c.Path.PoseAt(from + steps.StepLength * 0.5f);
            float height = k * W;
            var step = Box(sprint, $"Step{k}", GameLayers.Ground, pose.Offset(0f, height * 0.5f - GroundThickness * 0.5f), pose.Rotation,
                new Vector3(TrackPath.GroundHalfWidth * 2f, height + GroundThickness, steps.StepLength), LevelPalette.Step(k - 1), tag: GameTags.Grade);
            step.AddComponent<GroundCtrl>().Multiplier = steps.FirstMultiplier + k - 1;
        }

        // The end of the sprint area: a cube that gets here makes a perfect finish.
        var end = c.Path.PoseAt(map.SprintStepsEnd + steps.RunOut * 0.5f);
        float top = steps.Steps * W;
        Box(sprint, GameTags.GameOverMarker, GameLayers.Ground, end.Offset(0f, top * 0.5f - GroundThickness * 0.5f), end.Rotation,
            new Vector3(TrackPath.GroundHalfWidth * 2f, top + GroundThickness, steps.RunOut), LevelPalette.GameOver, tag: GameTags.FinishingLine);
    }
}

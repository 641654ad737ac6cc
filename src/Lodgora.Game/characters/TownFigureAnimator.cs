using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The animator controller of the town's pedestrians and placed figures: walking by default ("Speed" blends the
/// stride), standing in one of three idles once "Idle" is set (0..9), seated once "Sitting" is set (0..14).
/// </summary>
public static class TownFigureAnimator
{
    public const string Speed = "Speed", Idle = "Idle", Sitting = "Sitting";

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        b.DefaultState = "Moving";
        b.AddState("Moving", 1f, Pose.Walk).BlendParameter = Speed;
        b.AddState("IdleStand", 3f, Pose.Idle);
        b.AddState("IdleWave", 2f, Pose.Wave);
        b.AddState("IdleSway", 3f, Pose.Sway);
        b.AddState("Sitting", 4f, Pose.Sit);
        Enter(b, "Sitting", new AnimatorCondition { Parameter = Sitting, Mode = ConditionMode.Greater, Threshold = -0.5f });
        Enter(b, "IdleStand", new AnimatorCondition { Parameter = Idle, Mode = ConditionMode.Greater, Threshold = -0.5f },
            new AnimatorCondition { Parameter = Idle, Mode = ConditionMode.Less, Threshold = 5.5f });
        Enter(b, "IdleWave", new AnimatorCondition { Parameter = Idle, Mode = ConditionMode.Greater, Threshold = 5.5f },
            new AnimatorCondition { Parameter = Idle, Mode = ConditionMode.Less, Threshold = 7.5f });
        Enter(b, "IdleSway", new AnimatorCondition { Parameter = Idle, Mode = ConditionMode.Greater, Threshold = 7.5f });
        c.AddParameter(Speed, AnimatorParameterType.Float, 1f).AddParameter(Idle, AnimatorParameterType.Int, -1f)
            .AddParameter(Sitting, AnimatorParameterType.Int, -1f);
        c.Prepare();
        return c;
    }

    private static void Enter(AnimatorLayer layer, string state, params AnimatorCondition[] conditions)
        => layer.Transitions.Add(new AnimatorTransition { From = "*", To = state, Duration = 0f, Conditions = [.. conditions] });

    /// <summary>Gives <paramref name="animator"/> the figures' controller when it has none.</summary>
    public static void Ensure(Animator? animator)
    {
        if (animator is { Controller: null }) animator.Controller = BuildController();
    }
}

using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The interaction the stereo and the oven share in place of the base one: no current interaction is kept.</summary>
internal static class AnimatedFurniture
{
    public static void Interact(HouseObjectBase o, InteractionType type, AIBase aiChar, InteractionPoint point, float overrideDuration, bool isOven)
    {
        var record = point.GetInteractionData(type);
        float duration = overrideDuration != 0f ? overrideDuration : record.Duration();
        o.SetActiveDuration(duration);
        if (type == InteractionType.Repair) o.StartCountdownFill();
        // a stereo goes only into a thief's arms; the oven into any trouble guest's
        if (type == InteractionType.Steal) o.Snatch(aiChar, isOven ? aiChar is TroubleCustomerAIController : aiChar is ThiefAIController);
        var t = aiChar.Transform;
        var anim = record.AnimationPoint ?? record.InteractionStartPoint ?? point.Transform;
        var end = record.InteractionEndPoint ?? point.Transform;
        float tween = o.TweenDuration;
        // the steps are made here, as the use starts, and the tweens nobody keeps are used again
        Action done = () =>
        {
            Tween.Move(t, end.Position, tween).SetRecyclable();
            Tween.RotateQuaternion(t, end.Rotation, tween).SetRecyclable();
            if (o is OvenHouseObject oven) oven.ShowInUse(false);
            point.InvokeInteractionComplete(type, tween, false);
            var points = o.InteractionPoints;
            for (int i = 0; i < points.Count; i++) points[i].SetObjectState(type);
            o.OnInteractionComplete(type, aiChar);
        };
        Tween.Move(t, anim.Position, tween).SetRecyclable();
        Tween.RotateQuaternion(t, anim.Rotation, tween).OnComplete(() =>
        {
            if (type == InteractionType.Trouble)
            {
                // the troublemaker learns the piece it troubles, so that its catch or its crew's arrival sets it right
                if (aiChar is TroubleCustomerAIController troubler) troubler.SetInteractedObject(o);
                var reaction = record.ReactionAnimation();
                if (reaction is not null) aiChar.AIAnimationController?.OverrideAnimation("Wait", reaction);
                o.OnInteractionStarted(InteractionType.Trouble, aiChar);
                Tween.Move(t, end.Position, tween).SetRecyclable();
                Tween.RotateQuaternion(t, end.Rotation, tween).SetRecyclable();
                if (o is StereoHouseObject stereo) stereo.PlayTroubleSound();
                return;
            }
            if (!isOven) o.OnInteractionStarted(type, aiChar);
            // the piece's stay timer is only remembered, never driven through its handle (kills go by target)
            o.SetDurationTween(Tween.Delay(duration, done, unscaled: true).SetTarget(o).SetRecyclable());
        }).SetRecyclable();
    }
}

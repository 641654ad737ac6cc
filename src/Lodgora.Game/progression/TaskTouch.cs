/*
 * Adds one step per touch event whose type equals the configured one; there is no any-type flag,
 * so a default _targetTouchType matches only that enum value.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each touch of the touch object kind.</summary>
public class TaskTouch : Task
{
    [SerializeField] private TouchObjectType _targetTouchType = default;
    public override string IconGlyph => "♣";

    protected override void SubscribeTaskEvents() => ObjectTouchTrigger.ObjectTouched += OnEvent;

    protected override void UnsubscribeTaskEvents() => ObjectTouchTrigger.ObjectTouched -= OnEvent;

    private void OnEvent(TouchObjectType type) { if (type == _targetTouchType) IncreaseTaskProgress(1); }
}

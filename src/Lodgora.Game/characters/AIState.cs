namespace Lodgora.Game;

/// <summary>
/// A state of the guest and staff machine. Steps it defers (a delay, one physics interval, a tween delayed call)
/// are tied to the character's stay: they do nothing once the character went back to the pool.
/// </summary>
public abstract class AIState : State
{
    protected AIStateController? _stateController;

    /// <summary>The character went back to the pool while in this state: let go of targets, without exiting.</summary>
    public virtual void Release(AIStateController controller) { }

    protected static AIStateController Ai(BaseStateController controller) => (AIStateController)controller;

    /// <summary>
    /// Steps of a state that run one physics interval after they were asked for, each for one character with one
    /// value of its own. A step is kept once it ran and used again, so entering the state again and again allocates
    /// nothing; the body gets the machine, the character, the stay and the value it was asked with.
    /// </summary>
    protected sealed class AfterFixedStepSteps<T> where T : class
    {
        private readonly Action<AIStateController, AIBase, int, T> _body;
        private readonly Stack<Step> _spares = new(1);

        public AfterFixedStepSteps(Action<AIStateController, AIBase, int, T> body) => _body = body;

        public void Schedule(AIStateController sc, AIBase ai, int stay, T value)
        {
            var step = _spares.Count > 0 ? _spares.Pop() : new Step(this);
            step.Sc = sc;
            step.Ai = ai;
            step.Stay = stay;
            step.Value = value;
            CoroutineController.DoAfterFixedUpdate(step.Run);
        }

        private sealed class Step
        {
            private readonly AfterFixedStepSteps<T> _owner;
            public AIStateController? Sc;
            public AIBase? Ai;
            public int Stay;
            public T? Value;
            public readonly Action Run;

            public Step(AfterFixedStepSteps<T> owner)
            {
                _owner = owner;
                Run = Fire;
            }

            private void Fire()
            {
                var sc = Sc!;
                var ai = Ai!;
                var value = Value!;
                int stay = Stay;
                Sc = null;
                Ai = null;
                Value = null;
                _owner._spares.Push(this);
                _owner._body(sc, ai, stay, value);
            }
        }
    }
}

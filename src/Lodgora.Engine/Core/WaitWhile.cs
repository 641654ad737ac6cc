/*
 * Carries a predicate for a wait, storing it without testing it.
 */
using System.Collections;

namespace Lodgora.Engine;

public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

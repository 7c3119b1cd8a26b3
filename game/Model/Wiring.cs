using System.Runtime.CompilerServices;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>
/// What a component is set up with, read where it is used: the parts its template wires and the services its
/// <c>Construct</c> or <c>Init</c> hands it. One that is missing is a mistake in the template or the set-up, and the
/// error says which component lacks which field.
/// </summary>
public static class Wiring
{
    public static T Required<T>(this Component component, T? value, [CallerArgumentExpression(nameof(value))] string field = "")
        where T : class =>
        value ?? throw new InvalidOperationException($"{component.GetType().Name} has no {field}: its template or its set-up left it out.");
}

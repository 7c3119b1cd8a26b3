namespace Mergefall.Engine.Injection;

/// <summary>Refines a declared single: when it is made and which extra roles it plays.</summary>
public sealed class SingleBinding
{
    private readonly BindingEntry _entry;

    internal SingleBinding(BindingEntry entry) => _entry = entry;

    /// <summary>Makes the single during set-up, in declaration order, instead of when it is first needed.</summary>
    public SingleBinding AtSetUp()
    {
        _entry.AtSetUp = true;
        return this;
    }

    /// <summary>
    /// Also registers the single under <typeparamref name="TRole"/>, such as <see cref="IInitializable"/> or
    /// <see cref="ITickable"/>; the set-up finds the members of a role in declaration order.
    /// </summary>
    public SingleBinding AlsoAs<TRole>()
        where TRole : class
    {
        if (!typeof(TRole).IsAssignableFrom(_entry.ImplementationType))
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(_entry.ImplementationType)} cannot play the role {TypeNames.Of(typeof(TRole))}: it does not implement it.");
        }

        if (!_entry.Roles.Contains(typeof(TRole)))
        {
            _entry.Roles.Add(typeof(TRole));
        }

        return this;
    }
}

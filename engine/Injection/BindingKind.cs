namespace Mergefall.Engine.Injection;

internal enum BindingKind
{
    /// <summary>An object that already exists, handed out as it is.</summary>
    Instance,

    /// <summary>A single made by constructor injection.</summary>
    Constructed,

    /// <summary>A single component added to a new, otherwise empty scene object.</summary>
    ComponentOnNewObject,

    /// <summary>A single per-call factory; every <c>Create</c> makes a new product.</summary>
    Factory,
}

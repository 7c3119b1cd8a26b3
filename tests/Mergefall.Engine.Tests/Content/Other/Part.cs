using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Content.Other;

/// <summary>A component whose short name clashes with another test component.</summary>
public sealed class Part : Component
{
}

[assembly: Mergefall.Game.Tests.ProcessStateGuard]

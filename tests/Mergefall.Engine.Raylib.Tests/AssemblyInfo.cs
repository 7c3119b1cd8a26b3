// raylib keeps one window and one audio device per process: window and sound tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The app's commands run whole scenes in this process, some of them in a real window; raylib keeps one window
// and one audio device per process, so no two of these tests may run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Mergefall.Engine.Scene;

/// <summary>The per-frame passes of the stage, called in order by the frame loop and by nothing else.</summary>
public sealed partial class Stage
{
    private const int MaxStartRounds = 16;

    /// <summary>
    /// Starts every component created since the last pass whose object is active. Components created by a
    /// <c>Start</c> are started in the same pass, so a level that spawns its pieces in <c>Start</c> is complete before
    /// the first physics step. Components on inactive objects wait until their object is activated.
    /// </summary>
    internal void RunStartPass()
    {
        for (var round = 0; round < MaxStartRounds && _pendingStart.Count > 0; round++)
        {
            _startWork.Clear();
            _startWork.AddRange(_pendingStart);
            _pendingStart.Clear();
            var startedAny = false;
            foreach (var component in _startWork)
            {
                if (component.IsDestroyed || component.Started)
                {
                    continue;
                }

                if (!component.IsActiveAndEnabled)
                {
                    _pendingStart.Add(component);
                    continue;
                }

                component.Started = true;
                component.QueuedForStart = false;
                startedAny = true;
                try
                {
                    component.Start();
                }
                catch (Exception ex)
                {
                    Errors.Exception(ex, $"{component.GetType().Name}.Start on '{component.Object.Name}'");
                }
            }

            if (!startedAny)
            {
                break;
            }
        }

        _startWork.Clear();
    }

    internal void RunFixedUpdate()
    {
        if (_fixedUpdatablesOutOfOrder)
        {
            SortByUpdateOrder(_fixedUpdatables);
            _fixedUpdatablesOutOfOrder = false;
        }

        var count = _fixedUpdatables.Count;
        for (var i = 0; i < count; i++)
        {
            var item = _fixedUpdatables[i];
            var component = (Component)item;
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                item.FixedUpdate();
            }
            catch (Exception ex)
            {
                Errors.Exception(ex, $"{component.GetType().Name}.FixedUpdate on '{component.Object.Name}'");
            }
        }
    }

    internal void RunUpdate()
    {
        if (_updatablesOutOfOrder)
        {
            SortByUpdateOrder(_updatables);
            _updatablesOutOfOrder = false;
        }

        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var item = _updatables[i];
            var component = (Component)item;
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                item.Update();
            }
            catch (Exception ex)
            {
                Errors.Exception(ex, $"{component.GetType().Name}.Update on '{component.Object.Name}'");
            }
        }
    }

    internal void RunLateUpdate()
    {
        if (_lateUpdatablesOutOfOrder)
        {
            SortByUpdateOrder(_lateUpdatables);
            _lateUpdatablesOutOfOrder = false;
        }

        var count = _lateUpdatables.Count;
        for (var i = 0; i < count; i++)
        {
            var item = _lateUpdatables[i];
            var component = (Component)item;
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                item.LateUpdate();
            }
            catch (Exception ex)
            {
                Errors.Exception(ex, $"{component.GetType().Name}.LateUpdate on '{component.Object.Name}'");
            }
        }
    }

    /// <summary>Commits the destroys requested during the frame and drops dead entries from the update lists.</summary>
    internal void FlushDestroyed()
    {
        // A teardown may destroy further objects; those are committed in the same flush.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        if (_listsNeedCompaction)
        {
            _updatables.RemoveAll(static u => ((Component)u).IsDestroyed);
            _fixedUpdatables.RemoveAll(static u => ((Component)u).IsDestroyed);
            _lateUpdatables.RemoveAll(static u => ((Component)u).IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }
}

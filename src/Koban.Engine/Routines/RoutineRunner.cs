using System.Collections;

namespace Koban.Engine;

/// <summary>Keeps the world's running routines, in start order.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r, firstRun: true);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Tick()
    {
        // Routines started during this pass are in the list but do not advance again this frame.
        for (var i = 0; i < _routines.Count; i++)
            Advance(_routines[i], firstRun: false);
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r, bool firstRun)
    {
        try
        {
            r.Step(_world.Clock, firstRun);
        }
        catch (Exception e)
        {
            r.Stop();
            _world.ReportError(r.Owner, $"routine {r.Name}", e);
        }
    }
}

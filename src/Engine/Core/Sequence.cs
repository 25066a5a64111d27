using System.Collections;

namespace MiniGolf.Engine;

/// <summary>A running timed sequence (see <see cref="Component.StartSequence"/>).</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private float _waitGame;
    private float _waitReal;

    // Frame deltas summed in floats miss a round total by a hair; a wait that is that close is over.
    private const float TimeEpsilon = 1e-5f;

    internal Sequence(IEnumerator routine) => _stack.Push(routine);

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Runs the sequence up to its next wait; false once it has ended.</summary>
    internal bool Advance(float gameDelta, float realDelta, Component owner)
    {
        if (_waitGame > 0f)
        {
            _waitGame -= gameDelta;
            if (_waitGame > TimeEpsilon) return true;
            _waitGame = 0f;
        }
        if (_waitReal > 0f)
        {
            _waitReal -= realDelta;
            if (_waitReal > TimeEpsilon) return true;
            _waitReal = 0f;
        }

        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // It may have stopped itself on its way out.
                if (!IsRunning) return false;
                _stack.Pop();
                continue;
            }
            if (!IsRunning || !owner.IsLive) return false;
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w when w.RealTime:
                    _waitReal = w.Duration;
                    return true;
                case Wait w:
                    _waitGame = w.Duration;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true; // any other value waits one frame
            }
        }
        IsRunning = false;
        return false;
    }
}

// AI: the turn and the shot as reusable routines. An engaged NPC turns and fires again and again; these
// run the same steps as RotateTowards and Shoot without making a new routine each time, so a fight
// allocates nothing from one step to the next.
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class AI
{
    private TurnSteps? _turnSteps;
    private Routine? _turnRoutine;
    private ShotSteps? _shotSteps;
    private Routine? _shotRoutine;

    /// <summary>Starts <see cref="RotateTowards"/> with these arguments, reusing the NPC's turn routine when it is free.</summary>
    private void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        _turnSteps ??= new TurnSteps(this);
        if (_turnRoutine is { IsRunning: true }) { StartRoutine(RotateTowards(position, rotationSpeed, turnTimer, attacking)); return; }
        _turnSteps.Set(position, rotationSpeed, turnTimer, attacking);
        if (_turnRoutine is null) _turnRoutine = StartRoutine(_turnSteps);
        else RestartRoutine(_turnRoutine);
    }

    /// <summary>Starts <see cref="Shoot"/>, reusing the NPC's shot routine; returns it to wait for.</summary>
    private Routine StartShot()
    {
        _shotSteps ??= new ShotSteps(this);
        if (_shotRoutine is { IsRunning: true }) return StartRoutine(Shoot());
        _shotSteps.Reset();
        if (_shotRoutine is null) _shotRoutine = StartRoutine(_shotSteps);
        else if (!RestartRoutine(_shotRoutine)) return StartRoutine(Shoot());
        return _shotRoutine;
    }

    /// <summary>The steps of <see cref="RotateTowards"/> as a reusable enumerator.</summary>
    private sealed class TurnSteps(AI ai) : IEnumerator<Wait>
    {
        private Vector3 _position;
        private float _speed, _timer, _start;
        private bool _attacking;
        private int _state;

        public void Set(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        {
            _position = position; _speed = rotationSpeed; _timer = turnTimer; _attacking = attacking; _state = 0;
        }

        public Wait Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _start = GameTime.Now;
                ai.SetSpeed(0f);
                ai.agent?.Stop();
                _state = 1;
            }
            if (_state == 1 && GameTime.Now < _start + _timer && !ai.cancelRotate && ai.TurnStep(ref _position, _speed, _attacking))
            {
                Current = Wait.NextFrame;
                return true;
            }
            if (_state == 1)
            {
                ai.turning = false;
                ai.cancelRotate = false;
                _state = 2;
            }
            return false;
        }

        public void Reset() => _state = 0;
        public void Dispose() => _state = 2;
    }

    /// <summary>The steps of <see cref="Shoot"/> as a reusable enumerator.</summary>
    private sealed class ShotSteps(AI ai) : IEnumerator<Wait>
    {
        private int _state;

        public Wait Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    ai.ShotWindUp();
                    Current = Wait.Seconds(ai.delayShootTime);
                    _state = 1;
                    return true;
                case 1:
                    Current = Wait.Seconds(ai.ShotFire());
                    _state = 2;
                    return true;
                case 2:
                    ai.ShotRecovered();
                    _state = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _state = 0;
        public void Dispose() => _state = 3;
    }
}

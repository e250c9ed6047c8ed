// What a yard fighter's skinned figure shows over its animator's state: Aim while he stands or walks in an
// attack on a target, a flinch when a hit takes health, a wave when he is told to follow or to stay. Drawing
// only: it reads the fighter's brain and damage and changes nothing they decide.
using Engine;
using Engine.Animation;
using Platform.Npc;

namespace Game;

public sealed class NpcFigureCues : Component
{
    private AI? _ai;
    private SkinnedFigure? _figure;
    private NpcDamage? _damage;
    private float _lastHealth = float.NaN, _lastCommand = float.NaN;

    protected override void OnFrameTick()
    {
        _ai ??= GetComponent<AI>();
        if (_ai is null) return;
        _figure ??= (_ai.objectWithAnims ?? Owner).GetComponentInChildren<SkinnedFigure>(true);
        if (_figure is null) return;
        _damage ??= GetComponent<NpcDamage>();

        var dead = _damage is not null && _damage.IsDead;
        var state = _ai.AnimatorComponent?.CurrentStateName ?? "";
        _figure.Hold = !dead && _ai.RoutineName == "attack" && _ai.target.Alive() && state is "Idle" or "Walk" ? "Aim" : "";

        if (_damage is not null)
        {
            var hp = _damage.hitPoints;
            if (!float.IsNaN(_lastHealth) && hp < _lastHealth && !dead) _figure.Cue("Hit", 0.4f);
            _lastHealth = hp;
        }
        if (!float.IsNaN(_lastCommand) && _ai.commandedTime != _lastCommand && !dead) _figure.Cue("Wave", 1.2f);
        _lastCommand = _ai.commandedTime;
    }
}

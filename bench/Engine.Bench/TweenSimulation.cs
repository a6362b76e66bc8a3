using System.Numerics;

namespace Engine.Bench;

/// <summary>Stands for a playing tween: moves its object back and forth between two positions along an easing curve every frame.</summary>
public sealed class TweenSimulation : Component
{
    private readonly EasingCurve _curve = EasingCurve.EaseInOut();
    private Vector3 _begin;
    private Vector3 _end;
    private float _time;

    public float Duration { get; set; } = 0.5f;

    protected override void Start()
    {
        _begin = Transform.LocalPosition;
        _end = _begin + new Vector3(0f, 20f, 0f);
    }

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        float cycle = _time / Duration % 2f;
        float factor = cycle <= 1f ? cycle : 2f - cycle;
        Transform.LocalPosition = Vector3.Lerp(_begin, _end, _curve.Evaluate(factor));
    }
}

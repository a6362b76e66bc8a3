namespace Engine.Tests;

/// <summary>A component that writes each reaction it receives to the journal as "name.Reaction".</summary>
internal class Probe : Component
{
    /// <summary>Runs inside Update, after the journal entry.</summary>
    public Action<Probe>? OnUpdate { get; set; }

    protected internal override void Awake() => Write(nameof(Awake));

    protected internal override void OnEnable() => Write(nameof(OnEnable));

    protected internal override void Start() => Write(nameof(Start));

    protected internal override void Update()
    {
        Write(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Write(nameof(OnDisable));

    protected internal override void OnDestroy() => Write(nameof(OnDestroy));

    protected void Write(string reaction) => Journal.Write($"{Name}.{reaction}");
}

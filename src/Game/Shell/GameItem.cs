using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// One table of the lobby strip: what it shows while focused, the scene it opens, and its enlargement.
/// Drags that start on the item move the strip it sits in, as a drag on the strip itself does.
/// </summary>
public sealed class GameItem : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScaleTween? _selectTween;

    public bool Available { get; set; }

    public string DisplayName { get; set; } = "";

    public string Description { get; set; } = "";

    public string SceneName { get; set; } = "";

    public SceneEvent OnClick { get; } = new();

    public SceneEvent OnPress { get; } = new();

    public SceneEvent OnRelease { get; } = new();

    public SceneEvent OnDragEnd { get; } = new();

    /// <summary>
    /// The item's own scale tween. The strip focuses an item while it is being created, possibly before the
    /// item's own creation reaction, so the tween is also taken on first use.
    /// </summary>
    public ScaleTween? SelectTween => _selectTween.Exists() ? _selectTween : _selectTween = GetComponent<ScaleTween>();

    public void OnPointerClick(PointerEvent pointer) => OnClick.Invoke();

    public void OnBeginDrag(PointerEvent pointer) => Strip?.OnBeginDrag(pointer);

    public void OnDrag(PointerEvent pointer) => Strip?.OnDrag(pointer);

    public void OnEndDrag(PointerEvent pointer)
    {
        Strip?.OnEndDrag(pointer);
        OnDragEnd.Invoke();
    }

    protected override void Awake() => _selectTween = GetComponent<ScaleTween>();

    private ScrollView? Strip => Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>();
}

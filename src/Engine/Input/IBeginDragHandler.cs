namespace Engine.Input;

/// <summary>A component that reacts to the pointer event of this name on its object or below it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent pointer);
}

namespace MergeDefense.Engine.UI;

/// <summary>Gets the end of a drag released over it.</summary>
public interface IDropHandler
{
    /// <summary>A drag ended with the pointer over this object.</summary>
    void OnDrop(PointerEventData eventData);
}

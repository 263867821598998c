namespace PetRoom.Engine;

/// <summary>Sizes an element offers to the layout groups around it, in canvas units; a negative value offers nothing.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}

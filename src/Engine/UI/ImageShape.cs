/*
 * Chooses an Image's outline; Rectangle is zero and Image.Shape's initial value.
 */
namespace Engine.UI;

public enum ImageShape
{
    Rectangle,
    Ellipse,
}

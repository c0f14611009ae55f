/*
 * Lets text ask for normal or bold; Normal is the zero default.
 */
namespace Nightgift.Engine.Text;

public enum FontStyle
{
    Normal,
    Bold,
}

using System.Numerics;

namespace Engine.UI;

/// <summary>Maps world points to the screen; the main camera supplies one (see <see cref="UiScreen.Projection"/>).</summary>
public interface IScreenProjection
{
    /// <summary>
    /// Screen pixels (origin bottom-left, y up) in X and Y; Z is the distance in front of the camera along its view
    /// direction (negative when the point is behind it).
    /// </summary>
    Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight);
}

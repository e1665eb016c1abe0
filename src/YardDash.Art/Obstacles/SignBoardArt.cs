using System.Numerics;
using Engine.Core;

namespace YardDash.Art.Obstacles;

/// <summary>
/// The sign that stands at a segment's start, beside its lane, showing the icon of the tool the obstacle ahead
/// needs: a wooden post, a cream board with a warm frame, the icon on the face the runners see (-Z).
/// </summary>
public static class SignBoardArt
{
    public const float BoardSize = 0.78f;

    public const float BoardHeight = 1.25f;

    public static SignBoardParts Build(ArtKit kit, Transform parent, ArtTool tool)
    {
        var m = kit.Meshes;
        var root = ArtKit.Node(parent, "SignBoard", Vector3.Zero);
        kit.Prop(root, "Post", m.SoftBox, ArtPalette.Wood, new Vector3(0f, BoardHeight * 0.5f, 0.06f), new Vector3(0.1f, BoardHeight, 0.1f));
        var face = ArtKit.Node(root, "Face", new Vector3(0f, BoardHeight, 0f));
        kit.Prop(face, "Frame", m.RoundedBox, ArtPalette.BoardEdge, Vector3.Zero, new Vector3(BoardSize + 0.1f, BoardSize + 0.1f, 0.08f));
        kit.Prop(face, "Board", m.SoftBox, ArtPalette.Board, new Vector3(0f, 0f, -0.012f), new Vector3(BoardSize, BoardSize, 0.07f));
        var icon = ArtKit.Prop(face, "Icon", kit.Icons.ToolIconMesh(tool), kit.VertexColored, new Vector3(0f, 0f, -0.05f), new Vector3(BoardSize * 0.92f));
        return new SignBoardParts(root, icon, face);
    }

    /// <summary>Shows another tool's icon on a sign already built.</summary>
    public static void SetTool(ArtKit kit, SignBoardParts sign, ArtTool tool) => sign.Icon.Mesh = kit.Icons.ToolIconMesh(tool);
}

using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>An invisible graphic: it keeps its rect for pointer hit-testing but never asks for a rebuild and draws nothing.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    public override void SetVerticesDirty() { }

    public override void SetMaterialDirty() { }

    protected override void OnPopulateMesh(UiMesh mesh) => mesh.Clear();
}

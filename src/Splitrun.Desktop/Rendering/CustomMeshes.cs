namespace Splitrun.Desktop.Rendering;

/// <summary>The game's named meshes (<c>MeshRenderer.CustomMesh</c>), built on first use.</summary>
internal static class CustomMeshes
{
    public static bool TryBuild(string name, out MeshBuilder builder)
    {
        builder = new MeshBuilder();
        switch (name)
        {
            default:
                return false;
        }
    }
}

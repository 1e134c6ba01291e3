using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace BraskUtils.ResourceManagament;

/// <summary>
/// Short forms for loading resources by folder and file name. Each takes the world's loader first
/// (<c>world.Resources</c>), since a static helper has no scene of its own; it returns none when nothing of
/// the asked kind lies at the path, and instantiates nothing.
/// </summary>
public static class ResourceUtils
{
    public static Template? LoadSceneObject(Resources resources, string folder, string file) =>
        resources.Load<Template>(folder + "/" + file);

    public static Template? LoadLevel(Resources resources, string file, bool bonus = false, string folder = "levels") =>
        resources.Load<Template>(bonus ? folder + "/_bonus/" + file : folder + "/" + file);

    public static Sprite? LoadSprite(Resources resources, string folder, string file) =>
        resources.Load<Sprite>(folder + "/" + file);

    public static Material? LoadMaterial(Resources resources, string file, string folder = "materials") =>
        resources.Load<Material>(folder + "/" + file);
}

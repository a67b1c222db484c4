namespace Korvel.Platform;

/// <summary>Depth of field: objects far from the focus distance blur.</summary>
public sealed class DepthOfField
{
    public bool Active = true;
    /// <summary>Distance from the camera that is sharp, in scene units.</summary>
    public float FocusDistance = 10f;
    /// <summary>How quickly the blur grows away from the focus (a lens aperture, larger is sharper).</summary>
    public float Aperture = 5.6f;
    public float FocalLength = 50f;
}

/// <summary>The settings that a post-processing volume applies.</summary>
public sealed class PostProcessProfile
{
    public DepthOfField DepthOfField { get; } = new();
}

/// <summary>Applies its profile to the picture of the main camera.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile Profile = new();

    protected internal override void OnCopied(Component original) => Profile = new PostProcessProfile();
}

/// <summary>A material for a full-screen image pass: a named shader, the effect it has on the picture, and its values.</summary>
public sealed class Material
{
    public Material(string shader) { Shader = shader; }
    /// <summary>The shader's name, as a material names it.</summary>
    public string Shader { get; }
    /// <summary>What the renderer does to the picture with this material.</summary>
    public PictureEffect Effect = PictureEffect.None;
    public Color Tint = Color.White;
    public float Amount = 1f;
}

/// <summary>The camera's finished image during an image pass; an effect draws it into the output through a material.</summary>
public sealed class ImagePass
{
    private readonly List<Material> materials = new();

    /// <summary>The materials the picture is drawn through this frame, in order.</summary>
    public IReadOnlyList<Material> Materials => materials;

    /// <summary>Draws the whole image through a material, as one full-screen pass.</summary>
    public void Blit(Material material) => materials.Add(material);

    public void Clear() => materials.Clear();
}

/// <summary>A component on the camera that runs when its image is finished, while enabled.</summary>
public abstract class ImageEffect : Component
{
    /// <summary>Called once per drawn frame while enabled.</summary>
    public abstract void OnRenderImage(ImagePass pass);
}

namespace Velomire.Game.Art;

/// <summary>How a ball's surface takes the light: glossy plastic, satin leather, rough rock...</summary>
public readonly record struct SphereLight(float Ambient, float Diffuse, float Specular, float Shininess, float Rim)
{
    public static readonly SphereLight Glossy = new(0.42f, 0.72f, 0.85f, 60, 0.25f);
    public static readonly SphereLight Satin = new(0.45f, 0.7f, 0.35f, 18, 0.18f);
    public static readonly SphereLight Matte = new(0.42f, 0.75f, 0.08f, 8, 0.1f);
}

namespace Engine.RaylibBackend.Rendering;

/// <summary>A colour in 0..1 floats, converted to the native byte colour at the last moment.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public Raylib_cs.Color ToNative() => new((byte)Math.Clamp(R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(A * 255f + 0.5f, 0, 255));
}

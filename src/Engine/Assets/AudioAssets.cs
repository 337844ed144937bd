using Engine.Audio;

namespace Engine.Assets;

/// <summary>The audio kind: the stored audio file (its extension names its format), decoded into a clip; unloading the archive with its assets frees the samples.</summary>
internal static class AudioAssets
{
    public static void Register() =>
        AssetKinds.Register(AssetKinds.Audio, typeof(AudioClip),
            static s => AudioClip.FromBytes(Path.GetFileNameWithoutExtension(s.Name), Path.GetExtension(s.Name), s.ReadBytes()),
            static clip => ((AudioClip)clip).Dispose());
}

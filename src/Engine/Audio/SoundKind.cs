// Engine audio: which of the mixer's volumes governs a source.
namespace Engine.Audio;

public enum SoundKind { Effect, Music, Voice }

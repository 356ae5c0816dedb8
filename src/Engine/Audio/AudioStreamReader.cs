namespace OutbreakCity.Engine;

/// <summary>
/// Fills <paramref name="interleaved"/> with the frames of a streaming clip that start at frame
/// <paramref name="startSample"/> (as many frames as the span holds, channels interleaved).
/// </summary>
public delegate void AudioStreamReader(Span<float> interleaved, long startSample);

using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// What the vehicles ask of the race around them: is there a race session, is an object a racer, play a
/// one-shot sound. Each answers "no" or does nothing when the scene has no race.
/// </summary>
internal static class RaceLinks
{
    internal static Func<bool>? raceSession;
    internal static Func<Transform, bool>? racer;
    internal static Action<AudioClip, Vector3, float, float>? playClip;

    public static bool RaceSessionExists() => raceSession?.Invoke() ?? false;

    public static bool IsRacer(Transform root) => racer?.Invoke(root) ?? false;

    public static void PlayClip(AudioClip clip, Vector3 position, float volume, float minDistance) =>
        playClip?.Invoke(clip, position, volume, minDistance);
}

/*
 * Moves a clip by hand from a coroutine: after starting it, each step adds unscaled frame time to
 * a running progress and samples the pose that progress gives. The state's wrap mode decides
 * whether reaching the end finishes, restarts or reverses the clip. Nothing happens until the
 * caller steps the iterator, not even the plain game-time start.
 */
using System.Collections;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;

namespace tavik;

/// <summary>Plays a legacy animation clip by real time, so it runs while the game's time scale is 0.</summary>
public static class AnimationPlayIgnoreTimeScale
{
    /// <summary>A timed sequence for the caller to run; <paramref name="onComplete"/> follows one frame after the clip ends.</summary>
    public static IEnumerator Play(Animation animation, string clipName, bool ignoreTimeScale, Action onComplete)
    {
        if (!ignoreTimeScale)
        {
            animation.Play(clipName);
            if (onComplete != null)
                animation.App.Log.Warning("AnimationPlayIgnoreTimeScale: onComplete is not called when the clip plays on game time.");
            yield break;
        }

        var state = animation[clipName];
        if (state == null)
        {
            animation.App.Log.Warning($"AnimationPlayIgnoreTimeScale: no clip '{clipName}' on '{animation.SceneObject.Name}'.");
            yield break;
        }
        var time = animation.App.Time;
        animation.Play(clipName);
        // The clip is driven from here; its own frame advance is halted.
        state.Speed = 0f;
        state.NormalizedTime = 0f;
        animation.Sample();
        float progress = 0f;
        bool reverse = false;
        yield return Wait.EndOfFrame;

        bool playing = true;
        while (playing)
        {
            progress += time.UnscaledDeltaTime;
            // A clip of length 0 counts as complete at once, which avoids dividing by zero. At
            // length 2, progress 0.5 gives share 0.25, sampled as 0.75 when reversed.
            float share = state.Length > 0f ? progress / state.Length : 1f;
            state.NormalizedTime = reverse ? 1f - share : share;
            animation.Sample();
            if (progress >= state.Length)
            {
                switch (state.WrapMode)
                {
                    case WrapMode.Default:
                        animation.App.Log.Warning("A Default Anim Finished. Animation should be played with wrap mode specified.");
                        playing = false;
                        break;
                    case WrapMode.Loop:
                        // Time past the end is dropped: at length 1, progress 1.05 restarts from
                        // 0, not 0.05.
                        progress = 0f;
                        break;
                    case WrapMode.PingPong:
                        progress = 0f;
                        reverse = !reverse;
                        break;
                    case WrapMode.ClampForever:
                        // Progress keeps growing, so while this mode holds the loop goes on and
                        // onComplete is not reached.
                        break;
                    default:
                        playing = false;
                        break;
                }
            }
            // The last pass skips this wait, leaving only the yield after the loop between the
            // final pose and the callback.
            if (playing) yield return Wait.EndOfFrame;
        }
        yield return null;
        onComplete?.Invoke();
    }
}

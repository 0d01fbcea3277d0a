using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Makes a second emitter on the same node play along with a leading one: it takes the leader's
/// <see cref="UIParticleSystem.Looping"/> every frame and starts whenever the leader is playing and
/// it is not. A burst of two looks (hearts and sparkles) is then driven through the leader alone.
/// </summary>
public sealed class ParticleCompanion : Component
{
    public UIParticleSystem? leader;
    public UIParticleSystem? follower;

    protected override void OnFrame()
    {
        if (leader == null || follower == null) return;
        follower.Looping = leader.Looping;
        if (leader.IsPlaying && !follower.IsPlaying) follower.Play();
    }
}

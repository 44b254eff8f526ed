using Tileburst.Engine;

namespace Tileburst.Tests.Support;

/// <summary>The survive-loads singleton pattern: the first instance is kept, any later one removes itself.</summary>
internal sealed class RetainedSingleton : Component
{
    public override void Awake()
    {
        if (Engine.FindSingle<RetainedSingleton>() == this) Engine.DontDestroyOnLoad(Owner);
        else Engine.Destroy(Owner);
    }
}

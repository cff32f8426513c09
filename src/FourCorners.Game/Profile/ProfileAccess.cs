using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary><c>engine.Profile</c> (stored values) and <c>engine.Session</c> (this run's memory) for any engine.</summary>
public static class ProfileAccess
{
    extension(GameEngine engine)
    {
        /// <summary>The profile over this engine's store.</summary>
        public Profile Profile
        {
            get
            {
                var holder = engine.Memory.Get<ProfileHolder>();
                if (holder.profile == null || !ReferenceEquals(holder.profile.Store, engine.Store))
                    holder.profile = new Profile(engine.Store);
                return holder.profile;
            }
        }

        /// <summary>This engine's memory across scene loads.</summary>
        public SessionMemory Session => engine.Memory.Get<SessionMemory>();
    }

    private sealed class ProfileHolder
    {
        public Profile? profile;
    }
}

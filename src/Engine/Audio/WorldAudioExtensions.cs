using Trovala.Engine.Core;

namespace Trovala.Engine.Audio;

public static class WorldAudioExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The world's audio system. A world built without a host has none until asked; it then gets the silent
        /// back end, so sound code never needs a device.
        /// </summary>
        public AudioSystem Audio
        {
            get
            {
                var audio = world.Get<AudioSystem>();
                if (audio is not null) return audio;
                audio = AudioSystem.CreateSilent();
                world.Register(audio);
                world.AddSystem(audio);
                return audio;
            }
        }
    }
}

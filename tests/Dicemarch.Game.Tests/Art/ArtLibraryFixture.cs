using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

/// <summary>One device's art library, made once and shared by tests that only read from it.</summary>
public sealed class ArtLibraryFixture
{
    public ArtLibraryFixture()
    {
        using (DeviceContext.Enter()) Art = ArtLibrary.Current;
    }

    public ArtLibrary Art { get; }
}

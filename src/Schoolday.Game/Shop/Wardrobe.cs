using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Shop;

/// <summary>
/// A tappable wardrobe object holding one outfit: the textures it puts on the character's
/// materials, one per material at the same index. Nothing is saved.
/// </summary>
public sealed class Wardrobe : Behaviour
{
    public Material?[] CharacterMaterials = [];
    public Texture?[] CharactersTextures = [];

    public void ChangeCloths()
    {
        if (CharacterMaterials.Length != CharactersTextures.Length)
        {
            World.Log.Error("Materials and Textures Size are Not Same");
            return;
        }
        for (int i = 0; i < CharacterMaterials.Length; i++)
        {
            if (CharacterMaterials[i] is { } material) material.MainTexture = CharactersTextures[i];
        }
    }
}

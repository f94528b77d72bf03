namespace Corvel.Play;

/// <summary>A character skin: the runner model put on top of the stack.</summary>
public sealed class CharacterSkin : SkinBase
{
    private ObjectTemplate? m_CharacterCtrl;
    private Func<ObjectTemplate>? m_BuildCharacter;

    /// <summary>Template of the character model; a skin given <see cref="BuildCharacter"/> builds it on first use.</summary>
    public ObjectTemplate? CharacterCtrl
    {
        get
        {
            if (m_BuildCharacter is { } build)
            {
                m_BuildCharacter = null;
                m_CharacterCtrl = build();
            }
            return m_CharacterCtrl;
        }
        set
        {
            m_BuildCharacter = null;
            m_CharacterCtrl = value;
        }
    }

    /// <summary>
    /// Builds the template when it is first asked for: a start builds only the figure the runner wears, the
    /// others when the shop shows them.
    /// </summary>
    public Func<ObjectTemplate>? BuildCharacter
    {
        init => m_BuildCharacter = value;
    }

    /// <summary>Whether the skin has a model, built or still to be built.</summary>
    public bool HasCharacter => m_BuildCharacter is not null || m_CharacterCtrl is not null;
}

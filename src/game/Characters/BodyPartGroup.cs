namespace Game;

/// <summary>Which material a body part takes; the cloth and hair groups are swapped when a character joins the crowd.</summary>
public enum BodyPartGroup
{
    Skin = 0,
    Cloth = 1,
    Hair = 2,
    Shoes = 3,
    Eyes = 4,
}

// How hard the household is to slip past. Normal is the house as it was designed; Easy and Hard scale the
// members' running speed, how long they take to react, how far they hear, and how many doors the alarm lets
// the boy open before it sounds.
namespace Game;

public enum Difficulty { Easy, Normal, Hard }

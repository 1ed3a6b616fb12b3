using Wobble.Engine;

namespace Wobble.Game;

// Skeleton of the character's public surface, shared by the course, character and screen work.
// The character work replaces the bodies; the other sides code against these names.
public partial class Player : Component
{
    public enum State
    {
        OpenIdle = 0,
        Idle = 1,
        Run = 2,
        Die = 3,
        ReadyGO = 4,
        Victory = 5,
    }

    public ParticleEffect? FeetTX;
    public ParticleEffect? BodyAdd;
    public ParticleEffect? BodyReduce;
    public ParticleEffect? BodyFire;
    public ParticleEffect? FinishPar;
    public ParticleEffect? Accelerate;
    public Node? BodyTX;
    public Node? FaceTX;
    public Node? ModelTF;
    public Animator? Ani;

    [NonSerializedMember]
    public Rigidbody? Rigbd;

    [NonSerializedMember]
    public CapsuleCollider? CCollider;

    [NonSerializedMember]
    public float InitThickening = 1f;

    [NonSerializedMember]
    public float CurThickening = 1f;

    [NonSerializedMember]
    public float MaxThickening = 2f;

    [NonSerializedMember]
    public State curState;

    public void SetState(State state) => curState = state;

    public State GetState() => curState;

    public void ResetData()
    {
    }

    public float GetInitThickening() => InitThickening;

    public float GetThickening() => CurThickening;

    public bool IsMaxThickening() => CurThickening >= MaxThickening;

    public void DoMove()
    {
    }

    public void DoMoveTo()
    {
    }

    public bool CheckIntheRoad() => false;

    public bool inStopMotion() => curState is State.Die or State.Victory;

    public void StopIdleSound()
    {
    }

    public void ChangeToJoke1()
    {
    }

    public void ResetEatParticels()
    {
    }

    public void GoToDie()
    {
    }

    public void RankVictory()
    {
    }

    public void ChangeToResultView()
    {
    }

}

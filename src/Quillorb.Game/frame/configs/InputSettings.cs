/// <summary>Camera control settings; kept for the asset, read by nothing.</summary>
public sealed class InputSettings : Config
{
    public InputData Game = new();
    public InputData Constructor = new();

    public override void Init()
    {
    }

    /// <summary>One set of camera control values.</summary>
    public sealed class InputData
    {
        public float SpeedMove = 7.5f;
        public float ClampAreaMovement = 10f;
        public float RotateVertical = 500f;
        public float RotateHorizontal = 500f;
        public float ClampMinVertical = 20f;
        public float ClampMaxVertical = 80f;
        public float ScrollMinDistance = 5f;
        public float ScrollMaxDistance = 40f;
        public float SpeedScroll = 10f;
    }
}

/*
 * Builds a small template by hand, then times World.Instantiate on it through Measurement.Of and
 * prints the averages. NoteLike gives each copy something to carry: references to children of the
 * template, a collider array, an event and a private array that Awake writes to.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Bench;

/// <summary>Copies of a note-like template (5 objects, a few components with references and arrays).</summary>
public sealed class InstantiateBench : IBenchmark
{
    public string Name => "instantiate";

    public string Description => "deep copies of a 5-object template with remapped references; us per copy";

    public int Run(string[] args)
    {
        var copies = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        var world = new World();
        var template = world.CreateTemplate("note");
        var body = template.CreateChild("body");
        var marker = template.CreateChild("marker");
        var model = template.CreateChild("model").CreateChild("mesh");
        template.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
        body.AddComponent<BoxCollider>().isTrigger = true;
        var note = template.AddComponent<NoteLike>();
        note.body = body.transform;
        note.marker = marker.transform;
        note.model = model;
        note.colliders = [template.GetComponent<BoxCollider>()!, body.GetComponent<BoxCollider>()!];
        var pool = world.CreateGameObject("pool").transform;

        // The first 50 copies are untimed. Switching a copy off happens inside the timed action,
        // so the figure covers SetActive as well as the copying. Nothing destroys the copies: by
        // default 2050 are made in one world.
        var m = Measurement.Of(50, copies, _ => world.Instantiate(template, pool).SetActive(false));
        Console.WriteLine($"instantiate: {m}");
        return 0;
    }

    private sealed class NoteLike : Behaviour
    {
        public Transform? body;
        public Transform? marker;
        public GameObject? model;
        public BoxCollider[] colliders = [];
        public int score = 10;
        public float noteLength = 1f;
        public string hitSound = "hit";
        public SceneEvent onHit = new();
        private Vector3[] _initValues = new Vector3[5];

        /// <summary>
        /// Falls back to Vector3.One while body is unset.
        /// </summary>
        protected override void Awake() => _initValues[0] = body?.localScale ?? Vector3.One;
    }
}

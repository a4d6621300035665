# 200 rotation-locked capsules of 1.8 m dropped on a 60 m floor among 10 walls, and 2,000 rays
# of 30 m cast every physics step for 1,000 steps at 50 Hz. With --fixed-fps 50 every frame is
# one physics step run as fast as the machine goes; the line printed at the end is what the
# benchmark table reads.
extends Spatial

const BODIES = 200
const RAYS = 2000
const RAY_LENGTH = 30.0
const STEPS = 1000

var origins = []
var ends = []
var step = 0
var hits = 0
var start_usec = 0
var ray_usec = 0


func _ready():
	add_box(Vector3(0, -0.5, 0), Vector3(60, 1, 60))
	for w in range(10):
		add_box(Vector3(-27 + w * 6, 1.5, 0), Vector3(0.3, 3, 20))
	var rng = RandomNumberGenerator.new()
	rng.seed = 1
	for i in range(BODIES):
		var body = RigidBody.new()
		body.mode = RigidBody.MODE_CHARACTER
		body.mass = 70
		var capsule = CapsuleShape.new()
		capsule.radius = 0.3
		capsule.height = 1.2
		var shape = CollisionShape.new()
		shape.shape = capsule
		# Godot's capsule lies along its local Z axis: stand it up.
		shape.rotation_degrees = Vector3(90, 0, 0)
		body.add_child(shape)
		body.translation = Vector3(-25 + (i % 20) * 2.5, 1 + rng.randf(), -25 + (i / 20) * 5)
		add_child(body)
	for i in range(RAYS):
		var origin = Vector3(rng.randf() * 50 - 25, 1, rng.randf() * 50 - 25)
		var angle = rng.randf() * TAU
		var direction = Vector3(cos(angle), -0.05, sin(angle)).normalized()
		origins.append(origin)
		ends.append(origin + direction * RAY_LENGTH)


func add_box(position, size):
	var body = StaticBody.new()
	var box = BoxShape.new()
	box.extents = size * 0.5
	var shape = CollisionShape.new()
	shape.shape = box
	body.add_child(shape)
	body.translation = position
	add_child(body)


func _physics_process(_delta):
	if step == 0:
		start_usec = OS.get_ticks_usec()
	if step == STEPS:
		var total = OS.get_ticks_usec() - start_usec
		print("peer: %d steps, %.3f ms per step, %.3f ms of rays per step, %d hits, engine %s" % [
			STEPS, total / 1000.0 / STEPS, ray_usec / 1000.0 / STEPS, hits,
			ProjectSettings.get_setting("physics/3d/physics_engine")])
		get_tree().quit()
		step += 1
		return
	if step > STEPS:
		return
	var space = get_world().direct_space_state
	var before = OS.get_ticks_usec()
	for i in range(RAYS):
		if not space.intersect_ray(origins[i], ends[i]).empty():
			hits += 1
	ray_usec += OS.get_ticks_usec() - before
	step += 1
